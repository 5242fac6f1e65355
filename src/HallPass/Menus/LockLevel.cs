using Slate.Storage;

namespace HallPass.Menus;

/// <summary>
/// A lock over a level's start control. It goes away, each time it is shown, once the story record holds
/// a win or at least <see cref="noteBookRequired"/> notebooks.
/// </summary>
public class LockLevel : Behaviour
{
    public const string StoryRecordKey = "high_score_0";

    public int noteBookRequired = 5;

    protected override void OnEnable()
    {
        int notebooks = RecordedNotebooks(Preferences.GetInt(StoryRecordKey, 0));
        if (notebooks < 0 || notebooks >= noteBookRequired) gameObject.SetActive(false);
    }

    /// <summary>
    /// The notebook part of a packed leaderboard record: −1 for a win (stored as −(time + 1), below −2),
    /// otherwise the millions of the value (a loss is notebooks × 1000000 + 999999 − time; none is 0).
    /// </summary>
    public static int RecordedNotebooks(int record) => record < -2 ? -1 : record / 1000000;
}
