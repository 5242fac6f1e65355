using HallPass.Content.Sounds;
using HallPass.Core.Visualizes;

namespace HallPass.Content.Levels;

/// <summary>
/// What a ceiling lamp marked <c>flicker=1</c> in the map gets on top of its panel and light: the
/// flicker itself, a dark copy of the panel's material, a shower of sparks and the buzz. Such a lamp
/// keeps its own renderer and a dynamic light, so its panel and light can change while the rest of the
/// school stays merged.
/// </summary>
public static class FlickeringLamp
{
    public const string MapKey = "flicker";
    public const float BuzzMinDistance = 4f, BuzzMaxDistance = 50f;

    public static bool IsMarked(Placement light) => light.Get(MapKey) == "1";

    private static readonly Lazy<Texture2D> SparkDot = new(PaintDot);

    /// <summary>The panel switched off: the same colour, dimmed, and no glow of its own.</summary>
    public static Material DarkPanel(Material lit) => new(lit)
    {
        name = lit.name + " (off)",
        color = (lit.color * 0.22f) with { a = 1f },
        emissionColor = Color.black,
    };

    public static Material SparkMaterial() => new("Lamp sparks")
    {
        mainTexture = SparkDot.Value,
        renderMode = RenderMode.Transparent,
        lit = false,
        fogged = false,
        doubleSided = true,
    };

    public static AutoLight Attach(GameObject lamp, MeshRenderer panel, Light light, Material dark, Material sparks)
    {
        AutoLight auto = lamp.AddComponent<AutoLight>();
        auto.meshRenderer = panel;
        auto.lightOn = panel.sharedMaterial;
        auto.lightOff = dark;
        auto.lamp = light;

        var sparkObject = new GameObject("Sparks");
        sparkObject.transform.SetParent(lamp.transform, false);
        sparkObject.transform.localPosition = new Vector3(0f, -0.08f, 0f);
        ParticleEffect fx = sparkObject.AddComponent<ParticleEffect>();
        fx.sharedMaterial = sparks;
        fx.maxParticles = 40;
        fx.burst = 18;
        fx.rate = 30f;
        fx.duration = 0.5f;
        fx.lifetime = new Vector2(0.35f, 0.8f);
        fx.speed = new Vector2(1.2f, 3.2f);
        fx.direction = Vector3.down;
        fx.spreadAngle = 70f;
        fx.gravity = 9.8f;
        fx.startSize = 0.14f;
        fx.endSize = 0.03f;
        fx.startColor = new Color(1f, 0.97f, 0.75f, 1f);
        fx.endColor = new Color(1f, 0.45f, 0.08f, 0f);
        auto.buzz = fx;

        AudioSource source = lamp.AddComponent<AudioSource>();
        source.clip = SoundBank.Shared.Get(SoundNames.LampBuzz);
        source.loop = true;
        source.spatialBlend = 1f;
        source.minDistance = BuzzMinDistance;
        source.maxDistance = BuzzMaxDistance;
        source.volume = 0.7f;
        auto.audioSource = source;
        return auto;
    }

    private static Texture2D PaintDot()
    {
        const int size = 16;
        var t = new Texture2D(size, size, "Spark dot") { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * 1.6f > 1f ? 1f : a * a * 1.6f));
            }
        t.Apply();
        return t;
    }
}
