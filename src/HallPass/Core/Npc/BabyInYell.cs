namespace HallPass.Core.Npc;

/// <summary>The yelling baby: while any baby yells, the chaser knows where the player is.</summary>
public class BabyInYell : Behaviour
{
    /// <summary>True while a baby yells; one flag shared by every baby.</summary>
    public static bool isYelling;

    public static bool IsYelling => isYelling;
}
