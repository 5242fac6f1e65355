using HallPass.Content.Levels;
using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using Slate.UI;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The toilet man: a grey-green fellow who lives in a school toilet bowl. Only his head and shoulders
/// show while he waits; to greet the player he rises out of the bowl and waves, then sinks back with a
/// flush. He never leaves his bowl.
/// </summary>
public static class ToiletManBuilder
{
    public const string CharacterId = "ToiletMan";
    /// <summary>His eyes when risen: the start of his line of sight.</summary>
    public const float EyeHeight = 1.6f;
    private const float RimHeight = 0.46f;
    private const float RestArm = 75f;

    private static readonly Color Porcelain = new(0.86f, 0.87f, 0.84f);
    private static readonly Color Seat = new(0.78f, 0.74f, 0.62f);
    private static readonly Color Skin = new(0.52f, 0.6f, 0.46f);
    private static readonly Color Vest = new(0.3f, 0.36f, 0.5f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Walks = false,
        StandingHeight = 0f,
        Figure = BuildModel,
        Clips = Clips,
        IdleSound = SoundNames.ToiletManIdle,
        // The idle gurgle starts when the first wrong answer wakes him.
        IdleOnWake = false,
        VoiceMaxDistance = 30f,
        Portrait = Portrait,
        Introduces = Things.ToiletMan,
        RadarGroup = "ToiletMan",
        // He wakes on the wrong answer itself, which comes before the container opens.
        StandsOutside = true,
        Attach = Attach,
    };

    private static Behaviour Attach(CharacterSetup setup)
    {
        // The bowl is furniture the player bumps into; a low one, so it hides nothing from sight.
        BoxCollider bowl = setup.Root.AddComponent<BoxCollider>();
        bowl.size = new Vector3(0.8f, RimHeight, 1.2f);
        bowl.center = new Vector3(0f, RimHeight / 2f, -0.15f);
        setup.Root.layer = Layers.Furniture;

        Transform eyes = Joint("Eyes", setup.Root.transform, new Vector3(0f, EyeHeight, 0.1f));
        ToiletMan man = setup.Root.AddComponent<ToiletMan>();
        man.rayPoint = eyes;
        man.audioSource = setup.Voice;
        man.animationPlayer = setup.Clips;
        man.interactClip = SoundBank.Shared.Get(SoundNames.ToiletManInteract);
        man.quitClip = SoundBank.Shared.Get(SoundNames.ToiletManQuit);
        return man;
    }

    /// <summary><c>wait</c> bobs the peeking head, <c>interact</c> rises and waves, <c>quit</c> sinks out of sight.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        Vector3 peek = new(0f, -0.35f, 0f), risen = new(0f, 0.3f, 0f), gone = new(0f, -1.3f, 0f);
        yield return new AnimationClip("wait", 2.4f, loop: true)
            .LocalPosition("Model/Man", (0f, peek), (1.2f, peek + new Vector3(0f, 0.06f, 0f)), (2.4f, peek))
            .LocalEulerAngles("Model/Man/Head", (0f, new Vector3(0f, -25f, 0f)), (1.2f, new Vector3(0f, 25f, 0f)), (2.4f, new Vector3(0f, -25f, 0f)))
            .LocalEulerAngles("Model/Man/ArmR", (0f, new Vector3(0f, 0f, RestArm)), (2.4f, new Vector3(0f, 0f, RestArm)));
        yield return new AnimationClip("interact", 3.5f)
            .LocalPosition("Model/Man", (0f, peek), (0.5f, risen), (3.1f, risen), (3.5f, peek))
            .LocalEulerAngles("Model/Man/Head", (0f, Vector3.zero), (0.5f, new Vector3(-10f, 0f, 8f)), (3.5f, Vector3.zero))
            .LocalEulerAngles("Model/Man/ArmR", (0f, new Vector3(0f, 0f, RestArm)), (0.6f, new Vector3(0f, 0f, 150f)), (0.9f, new Vector3(0f, 0f, 120f)),
                (1.2f, new Vector3(0f, 0f, 155f)), (1.5f, new Vector3(0f, 0f, 120f)), (1.8f, new Vector3(0f, 0f, 155f)), (3.5f, new Vector3(0f, 0f, RestArm)))
            .LocalEulerAngles("Model/Man/ArmL", (0f, new Vector3(0f, 0f, -RestArm)), (2.7f, new Vector3(-70f, 0f, -RestArm)), (3.1f, new Vector3(-70f, 0f, -RestArm)), (3.5f, new Vector3(0f, 0f, -RestArm)));
        yield return new AnimationClip("quit", 1.2f)
            .LocalPosition("Model/Man", (0f, peek), (0.3f, peek + new Vector3(0f, 0.1f, 0f)), (1.2f, gone))
            .LocalEulerAngles("Model/Man", (0f, Vector3.zero), (1.2f, new Vector3(0f, 540f, 0f)));
    }

    private static void BuildModel(Transform model)
    {
        var porcelain = new Material("Toilet porcelain") { color = Porcelain };
        var seat = new Material("Toilet seat") { color = Seat };
        var water = new Material("Toilet water") { color = new Color(0.35f, 0.5f, 0.45f) };
        var skin = new Material("Toilet man skin") { color = Skin };
        var vest = new Material("Toilet man vest") { color = Vest };
        var face = new Material("Toilet man face") { mainTexture = PaintFace(64, "Toilet man face", portrait: false) };

        Transform bowl = Joint("Bowl", model, Vector3.zero);
        Part("Foot", bowl, Mesh.Cylinder(12, 0.22f, 0.2f), porcelain, new Vector3(0f, 0.1f, 0f));
        Part("Basin", bowl, Mesh.Cylinder(16, 0.36f, 0.26f), porcelain, new Vector3(0f, 0.33f, 0.02f));
        Part("Seat", bowl, Mesh.Cylinder(16, 0.4f, 0.04f), seat, new Vector3(0f, RimHeight, 0.02f));
        Part("Water", bowl, Mesh.Cylinder(16, 0.3f, 0.01f), water, new Vector3(0f, RimHeight + 0.025f, 0.02f));
        Part("Tank", bowl, Mesh.Box(new Vector3(0.62f, 0.5f, 0.22f)), porcelain, new Vector3(0f, 0.72f, -0.48f));
        Part("Lid", bowl, Mesh.Box(new Vector3(0.66f, 0.05f, 0.26f)), porcelain, new Vector3(0f, 0.99f, -0.48f));
        Part("Handle", bowl, Mesh.Box(new Vector3(0.1f, 0.03f, 0.03f)), seat, new Vector3(-0.24f, 0.88f, -0.36f));

        // He stands in the bowl, peeking over the rim until he wakes; the clips move him up and down.
        Transform man = Joint("Man", model, new Vector3(0f, -0.35f, 0f));
        Part("Body", man, Mesh.Box(new Vector3(0.46f, 0.7f, 0.28f)), vest, new Vector3(0f, 0.75f, 0f));
        Part("Neck", man, Mesh.Cylinder(8, 0.08f, 0.14f), skin, new Vector3(0f, 1.16f, 0f));
        Transform head = Joint("Head", man, new Vector3(0f, 1.2f, 0f));
        Part("Skull", head, Mesh.Box(new Vector3(0.38f, 0.42f, 0.36f)), skin, new Vector3(0f, 0.21f, 0f));
        Part("Hair", head, Mesh.Box(new Vector3(0.4f, 0.06f, 0.38f)), new Material("Toilet man hair") { color = new Color(0.12f, 0.14f, 0.12f) }, new Vector3(0f, 0.44f, 0f));
        var plate = new Mesh.ShapeBuilder();
        plate.Face(Vector3.zero, Vector3.forward, Vector3.up, 0.36f, 0.4f, 0f);
        Part("Face", head, plate.Build("Face"), face, new Vector3(0f, 0.21f, 0.185f));
        foreach ((string name, float x, float side) in new[] { ("ArmL", -0.27f, -1f), ("ArmR", 0.27f, 1f) })
        {
            Transform arm = Joint(name, man, new Vector3(x, 1.05f, 0f));
            // Elbows out over the rim.
            arm.localEulerAngles = new Vector3(0f, 0f, RestArm * side);
            Part("Sleeve", arm, Mesh.Box(new Vector3(0.12f, 0.6f, 0.12f)), skin, new Vector3(0f, -0.3f, 0f));
            Part("Hand", arm, Mesh.Box(new Vector3(0.14f, 0.14f, 0.1f)), skin, new Vector3(0f, -0.64f, 0f));
        }
    }

    /// <summary>His introduction picture: the man grinning over the rim of his bowl.</summary>
    public static Sprite Portrait()
    {
        var p = new Painter(128, 128, new Color(0.16f, 0.22f, 0.24f));
        // Tiles behind him.
        var grout = new Color(0.12f, 0.17f, 0.18f);
        for (int i = 1; i < 8; i++)
        {
            p.Line(new Vector2(i / 8f, 0f), new Vector2(i / 8f, 1f), 1f, grout);
            p.Line(new Vector2(0f, i / 8f), new Vector2(1f, i / 8f), 1f, grout);
        }
        p.Rect(0.2f, 0.08f, 0.8f, 0.44f, Vest);
        p.Ellipse(0.5f, 0.6f, 0.22f, 0.24f, Skin, 0.04f);
        p.Rect(0.3f, 0.78f, 0.7f, 0.84f, new Color(0.12f, 0.14f, 0.12f));
        PaintFeatures(p, 0.5f, 0.6f, 0.22f);
        // The bowl's rim across the bottom, the water line on it.
        p.Ellipse(0.5f, 0.1f, 0.5f, 0.16f, Porcelain, 0.03f);
        p.Ellipse(0.5f, 0.12f, 0.38f, 0.08f, new Color(0.35f, 0.5f, 0.45f), 0.05f);
        p.Vignette(0.5f, 0.08f, 128);
        return p.ToSprite("Toilet man portrait");
    }

    private static Texture2D PaintFace(int size, string name, bool portrait)
    {
        var p = new Painter(size, size, Skin);
        PaintFeatures(p, 0.5f, 0.5f, 0.5f);
        p.Vignette(portrait ? 0.4f : 0.2f, 0.1f, size);
        return p.ToTexture(name);
    }

    /// <summary>Round wet eyes that look slightly apart, a bulb nose and a wide gap-toothed grin, around (cx, cy) at scale s.</summary>
    private static void PaintFeatures(Painter p, float cx, float cy, float s)
    {
        var white = new Color(0.92f, 0.92f, 0.8f);
        var dark = new Color(0.06f, 0.07f, 0.06f);
        foreach (float dx in new[] { -0.36f, 0.36f })
        {
            p.Ellipse(cx + dx * s, cy + 0.22f * s, 0.2f * s, 0.22f * s, white, 0.1f);
            p.Ellipse(cx + dx * s * 1.2f, cy + 0.2f * s, 0.07f * s, 0.08f * s, dark, 0.2f);
        }
        p.Ellipse(cx, cy - 0.02f * s, 0.12f * s, 0.12f * s, new Color(0.62f, 0.5f, 0.42f), 0.2f);
        p.Ellipse(cx, cy - 0.4f * s, 0.5f * s, 0.14f * s, new Color(0.2f, 0.05f, 0.06f), 0.1f);
        for (int i = -2; i <= 2; i++)
            if (i != 0) p.Rect(cx + (i * 0.16f - 0.06f) * s, cy - 0.36f * s, cx + (i * 0.16f + 0.06f) * s, cy - 0.28f * s, white);
    }
}
