using HallPass.Core.Controllers;
using Slate.UI;

namespace HallPass.Menus;

/// <summary>
/// The controls part of the settings: one button per rebindable action showing its key. Clicking a
/// button waits for a key; the key is assigned unless another action uses it (the reason shows in
/// <see cref="status"/>), and Esc cancels. "Reset to defaults" puts every key back. Every change is
/// stored at once. Checked every frame in Update while the popup is open.
/// </summary>
public sealed class ControlsSettings : Behaviour, IUpdate
{
    public const string WaitingText = "Press a key for {0} (Esc cancels)";
    public const string CancelledText = "Unchanged.";
    public const string ResetText = "Every key is back to its default.";

    public readonly List<(GameAction action, Label key)> rows = new();
    public Label? status;

    private GameAction? listening;
    private int cancelledFrame = -1;

    /// <summary>
    /// True while a key is awaited, and on the frame Esc cancelled the wait, so the menu's own Esc
    /// (close the popup) leaves this one key alone.
    /// </summary>
    public static bool IsCapturingKeys { get; private set; }

    public GameAction? Listening => listening;

    /// <summary>Back to launch values, for the program's start and between tests.</summary>
    internal static void ResetProcessState() => IsCapturingKeys = false;

    protected override void OnEnable()
    {
        listening = null;
        IsCapturingKeys = false;
        if (status.IsAlive()) status!.text = "";
        ShowKeys();
    }

    protected override void OnDisable()
    {
        listening = null;
        IsCapturingKeys = false;
    }

    /// <summary>Waits for the next key for <paramref name="action"/>.</summary>
    public void BeginRebind(GameAction action)
    {
        listening = action;
        IsCapturingKeys = true;
        ShowKeys();
        Say(string.Format(System.Globalization.CultureInfo.InvariantCulture, WaitingText, ControlTable.Get(action).Label));
    }

    public void ResetToDefaults()
    {
        listening = null;
        IsCapturingKeys = false;
        ControlTable.ResetToDefaults();
        ShowKeys();
        Say(ResetText);
    }

    public void Update()
    {
        if (listening is null)
        {
            if (IsCapturingKeys && cancelledFrame != Time.frameCount) IsCapturingKeys = false;
            return;
        }
        KeyCode key = Input.FirstKeyDown();
        if (key == KeyCode.None) return;
        GameAction action = listening.Value;
        if (key == KeyCode.Escape)
        {
            listening = null;
            cancelledFrame = Time.frameCount;
            ShowKeys();
            Say(CancelledText);
            return;
        }
        // A refused key keeps the wait open, so the player can try another one at once.
        if (!ControlTable.TryRebind(action, key, out string message))
        {
            Say(message + " Try another key, or Esc.");
            return;
        }
        listening = null;
        IsCapturingKeys = false;
        ShowKeys();
        Say(message);
    }

    private void ShowKeys()
    {
        foreach ((GameAction action, Label key) in rows)
        {
            if (!key.IsAlive()) continue;
            key.text = listening == action ? "..." : ControlTable.KeyName(ControlTable.Get(action).Key);
        }
    }

    private void Say(string text)
    {
        if (status.IsAlive()) status!.text = text;
    }
}
