using Slate.Storage;

namespace HallPass.Core.UI;

/// <summary>
/// The rename box over the leaderboard: shows the stored name, and on confirm keeps at most
/// <see cref="PlayerName.MaxLength"/> printable characters; an empty entry keeps the old name.
/// </summary>
public class Rename : Behaviour
{
    public ITextTarget? inputField;
    public GameObject? confirmBtn;
    public GameObject? renameBtn;
    public Signal OnNameConfirm = new();

    /// <summary>For the input field's own character limit.</summary>
    public const int MaxNameLength = PlayerName.MaxLength;

    protected override void OnEnable()
    {
        renameBtn?.SetActive(false);
        confirmBtn?.SetActive(true);
        if (inputField is not null) inputField.text = Preferences.GetString(LeaderboardPrefs.PlayerNameKey, "");
    }

    protected override void OnDisable()
    {
        renameBtn?.SetActive(true);
        confirmBtn?.SetActive(false);
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }

    public void OnConfirmName()
    {
        gameObject.SetActive(false);
        string current = LeaderboardPrefs.LoadPlayerName(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        string name = PlayerName.Confirm(inputField?.text, current);
        Preferences.SetString(LeaderboardPrefs.PlayerNameKey, name);
        if (inputField is not null) inputField.text = name;
        OnNameConfirm.Invoke();
    }
}
