namespace HallPass.Core.UI;

/// <summary>
/// What the radar can show: every character, notebook and coin stack registers here with its group as it
/// is built, so the radar finds the whole cast however it grows. Entries of a scene that has been
/// unloaded are dropped as the next scene registers its own.
/// </summary>
public static class RadarSubjects
{
    public const string Notebooks = "Notebook";
    public const string Money = "Money";

    private static readonly List<(string group, Transform subject)> subjects = new();

    /// <summary>Grows at every change, so the radar notices one with a single comparison.</summary>
    public static int Version { get; private set; }

    public static int Count => subjects.Count;

    public static (string group, Transform subject) At(int index) => subjects[index];

    /// <summary>Shows <paramref name="subject"/> on the radar in <paramref name="group"/>'s colour.</summary>
    public static void Track(string group, Transform subject)
    {
        subjects.RemoveAll(static s => !s.subject.IsAlive());
        subjects.Add((group, subject));
        Version++;
    }

    /// <summary>Forgets every subject, at the program's start and between tests.</summary>
    internal static void ResetProcessState()
    {
        subjects.Clear();
        Version = 0;
    }
}
