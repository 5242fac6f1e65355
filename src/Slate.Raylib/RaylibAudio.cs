using RL = Raylib_cs.Raylib;

namespace Slate.Raylib;

/// <summary>
/// The sound device. Playback state lives in the engine (AudioSource), so the game behaves the same with
/// or without a sound card; this device opens the output and, when there is none, says so once and stays
/// silent. Mixing the engine's sources into the output is not wired yet.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private bool ready;
    private bool reported;

    public RaylibAudio(bool open = true)
    {
        if (!open) return;
        RL.InitAudioDevice();
        ready = RL.IsAudioDeviceReady();
    }

    public bool IsReady => ready;

    public void Update(Engine engine)
    {
        if (ready || reported) return;
        reported = true;
        Log.Info("No sound device: the game runs silently.");
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        RL.CloseAudioDevice();
    }
}
