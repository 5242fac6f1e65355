using Slate.Testing;

namespace HallPass.Bot;

/// <summary>
/// The bot as a window's input device: each frame's poll first lets the bot look and decide, then
/// reports the keys and pointer it holds. Used by the desktop program to let the bot drive the window.
/// </summary>
public sealed class BotInputDevice : IInputDevice
{
    public ScriptedInput Input { get; } = new();

    /// <summary>Set once the engine exists; until then the device reports nothing held.</summary>
    public PlayerBot? Bot { get; set; }

    public void Poll(InputSnapshot snapshot)
    {
        Bot?.Tick();
        Input.Poll(snapshot);
    }
}
