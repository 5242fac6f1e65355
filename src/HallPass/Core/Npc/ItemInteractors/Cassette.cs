using HallPass.Core.Items;

namespace HallPass.Core.Npc.ItemInteractors;

/// <summary>
/// The cassette player: a tape put in plays for 30 s, starting a second later. Its playing flag is
/// shared with the speaker man, and the medium speaker waits for silence.
/// </summary>
public class Cassette : Behaviour, IItemInteractor
{
    public const float StartDelay = 1f;
    public const float PlaySeconds = 30f;

    /// <summary>True while a tape plays, from the cassette player or the speaker man.</summary>
    public static bool IsCassettePlaying;

    /// <summary>The cassette player of the level.</summary>
    public static Cassette? Instance;

    /// <summary>The pending switch-off, if any.</summary>
    private static RoutineHandle? autoOffRoutine;

    /// <summary>Holds the tape's music.</summary>
    public AudioSource? audioSource;

    private Action? startMusic;
    private Action? switchOff;

    public ItemIdentity AcceptType => ItemIdentity.CassetteTape;

    protected override void Awake() => Instance = this;

    /// <summary>A second tape while one plays restarts the music a second later and plays 30 s from now.</summary>
    public bool Interact(Item item)
    {
        startMusic ??= StartMusic;
        switchOff ??= SwitchOff;
        Commons.SetTimeout(this, startMusic, StartDelay);
        IsCassettePlaying = true;
        if (autoOffRoutine is not null) StopRoutine(autoOffRoutine);
        autoOffRoutine = Commons.SetTimeout(this, switchOff, PlaySeconds);
        return true;
    }

    private void StartMusic()
    {
        if (!audioSource.IsAlive()) return;
        audioSource!.Stop();
        audioSource.Play();
    }

    private void SwitchOff()
    {
        IsCassettePlaying = false;
        autoOffRoutine = null;
        if (audioSource.IsAlive()) audioSource!.Stop();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>A new run starts silent: no tape left playing, and no switch-off pending from an earlier level.</summary>
    public static void ResetRun()
    {
        IsCassettePlaying = false;
        autoOffRoutine?.Stop();
        autoOffRoutine = null;
    }
}
