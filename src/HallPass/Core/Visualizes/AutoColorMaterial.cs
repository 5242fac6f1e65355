namespace HallPass.Core.Visualizes;

/// <summary>
/// A surface whose colour jitters every physics step between <see cref="from"/> and <see cref="to"/>
/// (a failing emergency lamp). It writes the shared material, so every renderer that shares it jitters
/// alike; give the effect a material of its own.
/// </summary>
public class AutoColorMaterial : Behaviour, IFixedUpdate
{
    public MeshRenderer? meshRenderer;
    /// <summary>Kept for the level's data; the jitter runs every physics step.</summary>
    public float frequency = 1f;
    public Color from;
    public Color to;

    // Fifty draws a second of its own, seeded by where it stands, so the rest of a seeded run
    // draws the same numbers with or without the effect.
    private RandomSource random = new(1);

    protected override void Awake() => random = new RandomSource(AutoLight.SeedOf(transform.position));

    public void FixedUpdate()
    {
        if (!meshRenderer.IsAlive() || meshRenderer!.sharedMaterial is not { } material) return;
        // The comfort setting that softens the lamps' flicker narrows this jitter round its middle too.
        float t = 0.5f + (random.Range(0f, 1f) - 0.5f) * AutoLight.FlickerStrength;
        material.color = new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }
}
