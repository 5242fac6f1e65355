using HallPass.Core.Managers;
using HallPass.Core.Others;

namespace HallPass.Content.Scenes;

/// <summary>
/// Developer aid for looking at the staff at work: with <c>HALLPASS_WRONG_AT=S</c> the run's first wrong
/// answer is given S seconds after the level starts, and introductions are skipped so nothing pauses the
/// scene; <c>HALLPASS_GIVE=Scissors,Soda</c> also puts those items in the player's hands then. Never added otherwise.
/// </summary>
public sealed class EarlyWrong : Behaviour
{
    public const string Variable = "HALLPASS_WRONG_AT";
    public const string GiveVariable = "HALLPASS_GIVE";

    public float seconds;

    public static void AttachIfRequested(Transform root)
    {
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

    protected override void Start() => Commons.SetTimeout(this, static () =>
    {
        Give(Environment.GetEnvironmentVariable(GiveVariable));
        if (GameplayCore.WrongCount == 0) GameplayCore.DoWrong();
    }, seconds);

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
