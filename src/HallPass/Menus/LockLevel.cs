using HallPass.Core.DataStorages;
using HallPass.Core.UI;

namespace HallPass.Menus;

/// <summary>
/// A lock over a level's start control. It goes away, each time it is shown, once the story record holds
/// a win or at least <see cref="noteBookRequired"/> notebooks.
/// </summary>
public class LockLevel : Behaviour
{
    public const int StoryMode = 0;
    public const string StoryRecordKey = PreferenceKeys.HighScore + "_0";

    public int noteBookRequired = 5;

    protected override void OnEnable()
    {
        // A damaged record reads as none, so it cannot open the level.
        (int notebooks, _) = LeaderBoard.ExtractScore(LeaderboardPrefs.ReadRecord(StoryMode));
        if (notebooks < 0 || notebooks >= noteBookRequired) gameObject.SetActive(false);
    }
}
