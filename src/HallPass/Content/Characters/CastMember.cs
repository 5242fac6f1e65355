using HallPass.Core.Others;

namespace HallPass.Content.Characters;

/// <summary>Marks a built member of the cast: its map id, its radar group and its introduction subject.</summary>
public sealed class CastMember : Behaviour
{
    public string id = "";
    public string? radarGroup;
    public Things introduces;
}
