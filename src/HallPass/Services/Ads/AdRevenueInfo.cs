namespace HallPass.Services.Ads;

/// <summary>One paid advert impression as the provider reports it.</summary>
/// <param name="Revenue">What the impression paid, in US dollars.</param>
/// <param name="AdFormat">The network's label of the format ("INTER", "REWARDED", ...).</param>
/// <param name="Placement">Where it was shown; null when shown without one.</param>
public sealed record AdRevenueInfo(double Revenue, string NetworkName, string AdUnitIdentifier, string AdFormat, string? Placement);
