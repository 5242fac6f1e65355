using System.Globalization;
using HallPass.Core.DataStorages;
using Slate.Storage;

namespace HallPass.Core.UI;

/// <summary>
/// The leaderboard's preference keys, per game mode "{base}_{mode}", and reading them defensively:
/// a value the game could not have written is logged and treated as absent, so the board builds
/// afresh instead of failing.
/// </summary>
public static class LeaderboardPrefs
{
    public const string RankKey = PreferenceKeys.Rank;
    public const string PlayerNameKey = PreferenceKeys.PlayerName;
    public const string FakeNameKey = PreferenceKeys.FakeName;
    public const string HighScoreKey = PreferenceKeys.HighScore;
    public const char NameSeparator = ',';

    public static string ModeKey(string baseName, int mode) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", baseName, mode);

    /// <summary>The mode's packed record; 0 when absent or damaged.</summary>
    public static int ReadRecord(int mode)
    {
        string key = ModeKey(HighScoreKey, mode);
        int stored = Preferences.GetInt(key, 0);
        if (LeaderboardScore.IsPlausible(stored)) return stored;
        Log.Error($"Leaderboard record {key} holds {stored}, which no run can produce; it counts as no record");
        return 0;
    }

    /// <summary>Merges one result into the mode's record; a damaged record is replaced by it.</summary>
    public static void RecordScore(int mode, int score, int time)
    {
        string key = ModeKey(HighScoreKey, mode);
        int stored = Preferences.GetInt(key, LeaderboardScore.AbsentForMerge);
        if (LeaderboardScore.Merge(stored, score, time) is { } merged) Preferences.SetInt(key, merged);
        else if (score != 0) Log.Error($"Leaderboard result {score} in {time}s is not a result; nothing recorded");
    }

    public static int ReadRank(int mode) => Preferences.GetInt(ModeKey(RankKey, mode), 0);

    public static void StoreRank(int mode, int rank) => Preferences.SetInt(ModeKey(RankKey, mode), rank);

    /// <summary>
    /// The stored neighbour names when they are exactly <paramref name="expected"/> plausible names;
    /// otherwise none, and the caller generates new ones.
    /// </summary>
    public static IReadOnlyList<string> ReadNeighbourNames(int mode, int expected)
    {
        string key = ModeKey(FakeNameKey, mode);
        string stored = Preferences.GetString(key, "");
        if (stored.Length == 0 || expected == 0) return [];
        string[] names = stored.Split(NameSeparator);
        if (names.Length == expected && Array.TrueForAll(names, IsPlausibleName)) return names;
        Log.Error($"Leaderboard names {key} do not fit a board of {expected}; new names are made");
        return [];
    }

    public static void StoreNeighbourNames(int mode, IEnumerable<string> names) =>
        Preferences.SetString(ModeKey(FakeNameKey, mode), string.Join(NameSeparator, names));

    /// <summary>The player's name, made and stored on first use; a damaged one is cleaned or replaced.</summary>
    public static string LoadPlayerName(long unixSeconds)
    {
        string stored = Preferences.GetString(PlayerNameKey, "");
        string name = PlayerName.Clean(stored);
        if (name.Length == 0) name = PlayerName.Default(unixSeconds);
        if (name != stored) Preferences.SetString(PlayerNameKey, name);
        return name;
    }

    private static bool IsPlausibleName(string name) =>
        name.Length is > 0 and <= FakePlayerNames.MaxLength && PlayerName.Clean(name) == name;
}
