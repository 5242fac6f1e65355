namespace HallPass.Content.Scenes;

/// <summary>
/// Developer aid for looking at the gum overlay without a spitter nearby: with <c>HALLPASS_GUM_AT=S</c> the
/// player is gummed S seconds after the level starts, as a spitter's hit would do. Never added otherwise.
/// </summary>
public sealed class EarlyGum : Behaviour
{
    public const string Variable = "HALLPASS_GUM_AT";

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
        root.gameObject.AddComponent<EarlyGum>().seconds = at;
        Log.Info($"The player is gummed after {at} s ({Variable}).");
    }

    protected override void Start() => Commons.SetTimeout(this, static () => Core.SignalHub.OnPlayerGotGumed.Invoke(), seconds);
}
