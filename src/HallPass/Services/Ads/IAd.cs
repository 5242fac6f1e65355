namespace HallPass.Services.Ads;

/// <summary>The advert provider as the game sees it.</summary>
public interface IAd
{
    /// <summary>True from a show request until the advert is hidden or fails to display.</summary>
    bool IsShowingAds { get; }
}
