using HallPass.Core.Controllers;
using HallPass.Content.Levels;
using HallPass.Core.Managers;

namespace HallPass.Core.Visualizes;

/// <summary>
/// A ceiling lamp that sometimes flickers as it comes into the player's view from afar: every
/// <see cref="delayTime"/> seconds (scaled) it checks whether it is in view; on about half of its
/// entries into view it flickers 0.3 s later, if the player is then more than 20 units away, the line
/// between them is clear and its panel is on screen. A flicker swaps the panel's material between lit
/// and dark 18 times at random short steps, throws sparks and buzzes.
/// <para>
/// The lamp culler owns the light's <c>enabled</c> every late update, so the flicker never touches it:
/// it dims the light's intensity on the dark steps instead (to nothing at full strength) and puts it back
/// when it ends. <see cref="FlickerStrength"/> softens the whole flicker for players who ask for less
/// flashing.
/// </para>
/// <para>
/// The checks run as an interval routine; the 0.3 s wait and the flicker's steps are timed in the frame's
/// update on scaled time instead of routines of their own, so that a lamp that flickers allocates nothing
/// while the player runs past dozens of them.
/// </para>
/// </summary>
public class AutoLight : Behaviour, IUpdate
{
    public const float FlickerDelay = 0.3f;
    public const float SqrFlickerDistance = 400f;
    public const int FlickerSteps = 18;
    public const float MinStepSeconds = 0.01f, MaxStepSeconds = 0.1f;
    /// <summary>Percent of the entries into view that lead to a flicker test.</summary>
    public const int FlickerChance = 50;
    public const float DefaultSquareDistance = 350f;

    public MeshRenderer? meshRenderer;
    public Material? lightOn;
    public Material? lightOff;
    /// <summary>Sparks thrown with a flicker; may be empty.</summary>
    public ParticleEffect? buzz;
    public AudioSource? audioSource;
    /// <summary>Seconds between checks, drawn from 1 to 2 at start.</summary>
    public float delayTime;
    /// <summary>Whether the lamp was in the player's view at the last check.</summary>
    public bool isOn = true;
    /// <summary>Kept for the level's data; the checks use <see cref="SqrFlickerDistance"/>.</summary>
    public static float squareDistance = DefaultSquareDistance;

    /// <summary>The lamp's light, dimmed on the dark steps of a flicker; may be empty.</summary>
    public Light? lamp;

    /// <summary>
    /// How hard a flicker is, from 0 (the lamp stays steady, only sparks and buzz) to 1 (dark steps go black,
    /// the light goes out). Below one half the panel keeps its lit material and only the light dims.
    /// A comfort setting writes it; it applies from the next step of a flicker.
    /// </summary>
    public static float FlickerStrength
    {
        get => _flickerStrength;
        set => _flickerStrength = Mathf.Clamp01(value);
    }
    private static float _flickerStrength = 1f;

    private float litIntensity;
    // Its own numbers, seeded by where it stands: what the player happens to look at must not
    // change the draws of the rest of a seeded run.
    private RandomSource random = new(1);
    private bool testPending;
    private float testAt;
    // The step of the running flicker (-1: none) and the scaled time its wait ends.
    private int glitchStep = -1;
    private float stepEndsAt;

    /// <summary>True while a flicker runs.</summary>
    public bool IsFlickering => glitchStep >= 0;

    public static void ResetProcessState()
    {
        squareDistance = DefaultSquareDistance;
        _flickerStrength = 1f;
    }

    protected override void Awake() => random = new RandomSource(SeedOf(transform.position));

    protected override void Start()
    {
        if (lamp.IsAlive()) litIntensity = lamp!.intensity;
        delayTime = random.Range(1f, 2f);
        Commons.SetInterval(this, Check, delayTime);
    }

    protected override void OnDisable()
    {
        // Like a routine, a pending test and a flicker end for good with deactivation; the lamp stays lit.
        testPending = false;
        if (glitchStep >= 0) EndGlitch();
    }

    public void Update()
    {
        if (!testPending && glitchStep < 0) return;
        float now = Time.time;
        if (testPending && now >= testAt)
        {
            testPending = false;
            FlickerTest();
        }
        // One step per frame at most, each wait counted from the frame it began, as a routine's would be.
        if (glitchStep >= 0 && now >= stepEndsAt)
        {
            if (++glitchStep < FlickerSteps) BeginStep(now);
            else EndGlitch();
        }
    }

    private Vector3 Eye => lamp.IsAlive() ? lamp!.transform.position : transform.position;

    /// <summary>The periodic look: in view when the line to the player is clear and the panel is on screen.</summary>
    public void Check() => ChangeState(InView());

    private bool InView()
    {
        if (!LineToPlayerIsClear()) return false;
        return !meshRenderer.IsAlive() || meshRenderer!.isVisible;
    }

    private bool LineToPlayerIsClear()
    {
        Transform? player = PlayerController.Transform;
        if (player is null) return false;
        return !Physics.Linecast(Eye, player.position, GlobalData.Instance?.blockSightLayer ?? Layers.blockSightLayer);
    }

    private void ChangeState(bool on)
    {
        if (on == isOn) return;
        if (on && random.Range(0, 100) < FlickerChance)
        {
            testPending = true;
            testAt = Time.time + FlickerDelay;
        }
        isOn = on;
    }

    private void FlickerTest()
    {
        if (PlayerController.SqrDistanceToPlayer(Eye) is not > SqrFlickerDistance) return;
        if (!LineToPlayerIsClear()) return;
        if (meshRenderer.IsAlive() && meshRenderer!.isVisible) Flicker();
    }

    /// <summary>Starts a flicker now (a running one starts over).</summary>
    public void Flicker()
    {
        glitchStep = 0;
        BeginStep(Time.time);
        if (buzz.IsAlive())
        {
            buzz!.Play();
            if (audioSource.IsAlive()) audioSource!.Play();
        }
    }

    /// <summary>Even steps lit, odd steps dark; each lasts a random 0.01 to 0.1 s from <paramref name="from"/>.</summary>
    private void BeginStep(float from)
    {
        SetLit(glitchStep % 2 == 0);
        stepEndsAt = from + random.Range(MinStepSeconds, MaxStepSeconds);
    }

    private void EndGlitch()
    {
        glitchStep = -1;
        SetLit(true);
        if (audioSource.IsAlive() && audioSource!.loop) audioSource.Stop();
    }

    private void SetLit(bool lit)
    {
        float strength = _flickerStrength;
        if (meshRenderer.IsAlive()) meshRenderer!.sharedMaterial = lit || strength < 0.5f ? lightOn : lightOff;
        if (lamp.IsAlive()) lamp!.intensity = lit ? litIntensity : litIntensity * (1f - strength);
    }

    /// <summary>A seed from a position, the same in every run (the game's own generator is left untouched).</summary>
    internal static int SeedOf(Vector3 p) =>
        unchecked((int)MathF.Round(p.x * 100f) * 73856093 ^ (int)MathF.Round(p.y * 100f) * 19349663 ^ (int)MathF.Round(p.z * 100f) * 83492791);
}
