namespace HallPass.Core.Managers;

/// <summary>
/// Choices made once at launch that hold for every run of the process (the player bot's tour, content
/// checks): never changed by the rules of a run, so a run's reset leaves them alone.
/// </summary>
public static class LaunchRules
{
    /// <summary>
    /// When set, a catch (the chaser or any staff ending the run) is ignored, so a run can only be won:
    /// for proving every seed winnable and every room reachable. Off in the game.
    /// </summary>
    public static bool CatchesIgnored { get; set; }

    /// <summary>
    /// When above 0, Granny's phone rings this many seconds apart instead of her own period: the player
    /// bot's runs are shorter than her period, and must still meet her check-ins. 0 in the game.
    /// </summary>
    public static float CheckInPeriod { get; set; }

    /// <summary>Catches that were ignored since launch; a tour reports them.</summary>
    public static int IgnoredCatches { get; private set; }

    /// <summary>Back to a launch without options: catches count, characters keep their own periods.</summary>
    internal static void ResetProcessState()
    {
        CatchesIgnored = false;
        CheckInPeriod = 0f;
        IgnoredCatches = 0;
    }

    /// <summary>Whether a catch may end the run; counts the ones that may not.</summary>
    internal static bool AllowCatch()
    {
        if (!CatchesIgnored) return true;
        IgnoredCatches++;
        return false;
    }
}
