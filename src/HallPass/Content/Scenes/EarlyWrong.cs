using HallPass.Core.Managers;
using HallPass.Core.Others;

namespace HallPass.Content.Scenes;

/// <summary>
/// Developer aid for looking at the staff at work: with <c>HALLPASS_WRONG_AT=S</c> the run's first wrong
/// answer is given S seconds after the level starts, and introductions are skipped so nothing pauses the
/// scene; <c>HALLPASS_GIVE=Scissors,Soda</c> also puts those items in the player's hands then;
/// <c>HALLPASS_NOTEBOOKS=N</c> takes the first N notebooks a frame later as a full pad bar would (7: the
/// last-notebook moment, the crafter's panic and the open exit); <c>HALLPASS_CHECKIN_PERIOD=S</c> makes
/// Granny's phone ring every S seconds; <c>HALLPASS_ONLY=Granny,Nerd</c> switches off every other character,
/// to watch those alone. Never added otherwise.
/// </summary>
public sealed class EarlyWrong : Behaviour
{
    public const string Variable = "HALLPASS_WRONG_AT";
    public const string GiveVariable = "HALLPASS_GIVE";
    public const string NotebooksVariable = "HALLPASS_NOTEBOOKS";
    public const string CheckInPeriodVariable = "HALLPASS_CHECKIN_PERIOD";
    public const string OnlyVariable = "HALLPASS_ONLY";

    public float seconds;

    public static void AttachIfRequested(Transform root)
    {
        string? period = Environment.GetEnvironmentVariable(CheckInPeriodVariable);
        if (!string.IsNullOrWhiteSpace(period))
        {
            if (float.TryParse(period, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float every) && every > 0f)
                LaunchRules.CheckInPeriod = every;
            else Log.Error($"{CheckInPeriodVariable} must be a number of seconds above 0, not \"{period}\"; it is ignored.");
        }
        string? requested = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(requested)) return;
        if (!float.TryParse(requested, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float at) || at < 0f)
        {
            Log.Error($"{Variable} must be a number of seconds, not \"{requested}\"; it is ignored.");
            return;
        }
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        root.gameObject.AddComponent<EarlyWrong>().seconds = at;
        Log.Info($"The first wrong answer comes after {at} s ({Variable}).");
    }

    /// <summary>With <c>HALLPASS_ONLY</c> set, switches off every built character it does not name.</summary>
    public static void KeepOnlyRequested(IReadOnlyDictionary<string, Behaviour> cast)
    {
        string? only = Environment.GetEnvironmentVariable(OnlyVariable);
        if (string.IsNullOrWhiteSpace(only)) return;
        var kept = new HashSet<string>(only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
        foreach ((string id, Behaviour behaviour) in cast)
            if (!kept.Contains(id)) behaviour.gameObject.SetActive(false);
        Log.Info($"Only {string.Join(", ", kept)} of the cast stay in the school ({OnlyVariable}).");
    }

    protected override void Start() => Commons.SetTimeout(this, () =>
    {
        Give(Environment.GetEnvironmentVariable(GiveVariable));
        if (GameplayCore.WrongCount == 0) GameplayCore.DoWrong();
        // The released characters start listening on the next frame, as they would before a real notebook.
        Commons.WaitNextFrame(this, static () => TakeNotebooks(Environment.GetEnvironmentVariable(NotebooksVariable)));
    }, seconds);

    private static void TakeNotebooks(string? requested)
    {
        if (string.IsNullOrWhiteSpace(requested)) return;
        if (!int.TryParse(requested, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int count) || count < 0)
        {
            Log.Error($"{NotebooksVariable} must be a number of notebooks, not \"{requested}\"; it is ignored.");
            return;
        }
        Core.UI.YouCanThinkPad? pad = Core.UI.YouCanThinkPad.Instance;
        if (!pad.IsAlive()) return;
        foreach (Core.Interactings.NoteBook notebook in Object.FindObjectsByType<Core.Interactings.NoteBook>())
        {
            if (count-- <= 0) break;
            pad!.Show(notebook);
            pad.Done();
            pad.Hide();
        }
    }

    private static void Give(string? items)
    {
        if (string.IsNullOrWhiteSpace(items)) return;
        foreach (string name in items.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            Core.Items.Item? item = Enum.TryParse(name, out Core.Items.ItemIdentity id) ? Configs.ItemDefine.Instance?.GetItem(id) : null;
            if (item is null) Log.Error($"{GiveVariable}: no item called \"{name}\".");
            else GameplayCore.LootItem(item);
        }
    }
}
