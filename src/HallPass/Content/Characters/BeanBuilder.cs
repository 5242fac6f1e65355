using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using Slate.UI;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The gum spitter: a round little kid shaped like a jelly bean, in a striped shirt and a propeller
/// beanie, cheeks puffed out round a wad of pink gum. It waddles, and to spit it rears back and snaps
/// forward.
/// </summary>
public static class BeanBuilder
{
    public const string CharacterId = "Bean";
    public const float Height = 1.6f;
    public const float WalkSpeed = 4f;

    private const float HipHeight = 0.28f;
    private const float BodyRadius = 0.38f;

    private static readonly Color Skin = new(0.95f, 0.78f, 0.62f);
    private static readonly Color Shirt = new(0.95f, 0.55f, 0.15f);
    private static readonly Color Stripe = new(0.98f, 0.9f, 0.7f);
    private static readonly Color Shorts = new(0.25f, 0.35f, 0.6f);
    private static readonly Color Shoe = new(0.9f, 0.9f, 0.92f);
    private static readonly Color Beanie = new(0.2f, 0.6f, 0.35f);
    private static readonly Color BeanieBand = new(0.95f, 0.85f, 0.2f);
    private static readonly Color GumPink = new(1f, 0.45f, 0.72f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Height = Height,
        BodyRadius = 0.35f,
        StartSpeed = WalkSpeed,
        Figure = BuildModel,
        Clips = Clips,
        VoiceMaxDistance = 30f,
        Portrait = Portrait,
        Introduces = Things.Bean,
        RadarGroup = CharacterId,
        // It listens for the first wrong answer from its start.
        StandsOutside = true,
        Attach = Attach,
    };

    // One mesh and material for every blob spat: a spit makes only the small object that flies.
    private static readonly Lazy<Mesh> GumMesh = new(() => RoundShapes.Ball("Gum", 0.16f, 10, 6));
    private static readonly Lazy<Material> GumMaterial = new(() => new Material("Gum") { color = GumPink, emissionColor = GumPink * 0.45f });

    /// <summary>The flying blob of gum: a pink ball that glows a little, so it shows in the dark halls.</summary>
    public static readonly Template Gum = new("Gum", static () =>
    {
        var root = new GameObject("Gum");
        var blob = new GameObject("Blob");
        blob.transform.SetParent(root.transform, false);
        MeshRenderer r = blob.AddComponent<MeshRenderer>();
        r.mesh = GumMesh.Value;
        r.sharedMaterial = GumMaterial.Value;
        return root;
    });

    private static Behaviour Attach(CharacterSetup setup)
    {
        Bean bean = setup.Root.AddComponent<Bean>();
        bean.currentNode = setup.Home;
        bean.seeker = setup.Agent;
        bean.audioSource = setup.Voice;
        bean.spit = SoundBank.Shared.Get(SoundNames.BeanSpit);
        bean.gumTemplate = Gum;
        bean.animationComponent = setup.Clips;
        return bean;
    }

    /// <summary><c>move</c>: a side-to-side waddle on stubby legs, the propeller turning; <c>attack</c>: rear back, then snap forward to spit.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        Vector3 fwd = new(28f, 0f, 0f), back = new(-28f, 0f, 0f);
        yield return new AnimationClip("move", 0.5f, loop: true)
            .LocalEulerAngles("Model/LegL", (0f, fwd), (0.25f, back), (0.5f, fwd))
            .LocalEulerAngles("Model/LegR", (0f, back), (0.25f, fwd), (0.5f, back))
            .LocalEulerAngles("Model/Body", (0f, new Vector3(4f, 0f, -6f)), (0.25f, new Vector3(4f, 0f, 6f)), (0.5f, new Vector3(4f, 0f, -6f)))
            .LocalEulerAngles("Model/Body/Propeller", (0f, new Vector3(0f, 0f, 0f)), (0.25f, new Vector3(0f, 180f, 0f)), (0.5f, new Vector3(0f, 359f, 0f)));
        yield return new AnimationClip("attack", 1f, loop: false)
            .LocalEulerAngles("Model/Body", (0f, new Vector3(0f, 0f, 0f)), (0.4f, new Vector3(-16f, 0f, 0f)), (0.5f, new Vector3(18f, 0f, 0f)),
                (0.8f, new Vector3(6f, 0f, 0f)), (1f, new Vector3(4f, 0f, 0f)))
            .LocalEulerAngles("Model/Body/ArmL", (0f, new Vector3(0f, 0f, -10f)), (0.4f, new Vector3(-40f, 0f, -30f)), (0.5f, new Vector3(20f, 0f, -10f)), (1f, new Vector3(0f, 0f, -10f)))
            .LocalEulerAngles("Model/Body/ArmR", (0f, new Vector3(0f, 0f, 10f)), (0.4f, new Vector3(-40f, 0f, 30f)), (0.5f, new Vector3(20f, 0f, 10f)), (1f, new Vector3(0f, 0f, 10f)));
    }

    private static void BuildModel(Transform model)
    {
        var body = new Material("Bean body") { mainTexture = PaintBody() };
        var shirt = new Material("Bean shirt") { color = Shirt };
        var skin = new Material("Bean skin") { color = Skin };
        var shorts = new Material("Bean shorts") { color = Shorts };
        var shoe = new Material("Bean shoes") { color = Shoe };
        var beanie = new Material("Bean beanie") { color = Beanie };
        var band = new Material("Bean beanie band") { color = BeanieBand };
        var gum = new Material("Bean gum") { color = GumPink };

        foreach ((string name, float x) in new[] { ("LegL", -0.14f), ("LegR", 0.14f) })
        {
            Transform leg = Joint(name, model, new Vector3(x, HipHeight + 0.05f, 0f));
            Part("Shorts", leg, Mesh.Cylinder(10, 0.09f, 0.16f), shorts, new Vector3(0f, -0.05f, 0f));
            Part("Shin", leg, Mesh.Cylinder(8, 0.06f, 0.2f), skin, new Vector3(0f, -0.2f, 0f));
            Part("Shoe", leg, Mesh.Box(new Vector3(0.15f, 0.09f, 0.24f)), shoe, new Vector3(0f, -HipHeight + 0.0f, 0.04f));
        }

        // The bean itself: bottom-heavy and rounded, leaning a little forward.
        Transform trunk = Joint("Body", model, new Vector3(0f, HipHeight, 0f));
        var profile = new List<(float, float)> { (0f, 0f) };
        foreach ((float r, float y) in RoundShapes.Arc(BodyRadius, 0.26f, 0.26f, 8)[1..5]) profile.Add((r, y));
        profile.Add((BodyRadius * 0.97f, 0.52f));
        profile.Add((BodyRadius * 0.86f, 0.78f));
        foreach ((float r, float y) in RoundShapes.Arc(BodyRadius * 0.86f, 0.3f, 0.78f, 8)[5..]) profile.Add((r, y));
        Part("Bean", trunk, RoundShapes.Lathe("Bean", profile, 18), body, Vector3.zero);
        // Cheeks puffed round the gum, and a bubble starting at the lips.
        Part("Bubble", trunk, RoundShapes.Ball("Bubble", 0.06f, 8, 5), gum, new Vector3(0f, 0.72f, 0.35f));

        foreach ((string name, float x) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            Transform arm = Joint(name, trunk, new Vector3(x * (BodyRadius - 0.02f), 0.56f, 0f));
            arm.localEulerAngles = new Vector3(0f, 0f, x * 10f);
            Part("Sleeve", arm, Mesh.Cylinder(8, 0.07f, 0.12f), shirt, new Vector3(0f, -0.04f, 0f));
            Part("Arm", arm, Mesh.Cylinder(8, 0.05f, 0.26f), skin, new Vector3(0f, -0.2f, 0f));
            Part("Hand", arm, RoundShapes.Ball("Hand", 0.065f, 8, 4), skin, new Vector3(0f, -0.35f, 0f));
        }

        // The beanie sits on the crown, its propeller on top.
        const float brim = 0.95f;
        Part("Beanie", trunk, RoundShapes.Lathe("Beanie", RoundShapes.Arc(0.29f, 0.2f, brim, 6)[3..], 16), beanie, Vector3.zero);
        Part("Band", trunk, Mesh.Cylinder(16, 0.295f, 0.05f), band, new Vector3(0f, brim, 0f));
        Transform propeller = Joint("Propeller", trunk, new Vector3(0f, brim + 0.22f, 0f));
        Part("Stem", propeller, Mesh.Cylinder(6, 0.015f, 0.06f), band, new Vector3(0f, -0.02f, 0f));
        Part("Blades", propeller, Mesh.Box(new Vector3(0.34f, 0.012f, 0.06f)), gum, new Vector3(0f, 0.01f, 0f));
    }

    /// <summary>The bean's skin: a striped shirt up to the chest, then the face on the front (the texture's middle).</summary>
    private static Texture2D PaintBody()
    {
        // v follows the height (0 to 1.08 m): the shirt to the chest at 0.5 m, the eyes at 0.83 m, the mouth at 0.72 m.
        var p = new Painter(256, 256, Skin);
        p.Rect(0f, 0f, 1f, 0.46f, Shirt);
        for (int i = 0; i < 4; i++) p.Rect(0f, 0.07f + i * 0.1f, 1f, 0.11f + i * 0.1f, Stripe);
        var dark = new Color(0.1f, 0.07f, 0.06f);
        var white = new Color(0.97f, 0.96f, 0.93f);
        // Eyes wide open, brows up: about to let fly.
        foreach (float x in new[] { 0.465f, 0.535f })
        {
            p.Ellipse(x, 0.77f, 0.025f, 0.05f, white, 0.1f);
            p.Ellipse(x, 0.76f, 0.013f, 0.026f, dark, 0.2f);
            p.Line(new Vector2(x - 0.022f, 0.83f), new Vector2(x + 0.022f, 0.845f), 2f, dark);
        }
        foreach (float x in new[] { 0.43f, 0.57f }) p.Ellipse(x, 0.69f, 0.03f, 0.035f, new Color(0.95f, 0.5f, 0.5f), 0.4f);
        // Pursed lips round the gum.
        p.Ellipse(0.5f, 0.665f, 0.016f, 0.022f, new Color(0.6f, 0.2f, 0.25f), 0.15f);
        p.Vignette(0f, 0.06f, 256);
        return p.ToTexture("Bean body");
    }

    /// <summary>The introduction picture: the bean kid mid-spit, a blob of gum flying at you.</summary>
    public static Sprite Portrait()
    {
        Painter p = Portraits.Backdrop(new Color(0.5f, 0.3f, 0.4f));
        var dark = new Color(0.08f, 0.06f, 0.06f);
        p.Ellipse(0.42f, 0.42f, 0.26f, 0.4f, Skin, 0.03f);
        p.Rect(0.16f, 0f, 0.68f, 0.3f, Shirt);
        for (int i = 0; i < 3; i++) p.Rect(0.16f, 0.04f + i * 0.08f, 0.68f, 0.07f + i * 0.08f, Stripe);
        p.Ellipse(0.42f, 0.8f, 0.22f, 0.08f, Beanie, 0.05f);
        p.Rect(0.24f, 0.75f, 0.6f, 0.78f, BeanieBand);
        p.Rect(0.3f, 0.9f, 0.54f, 0.92f, GumPink);
        foreach (float x in new[] { 0.35f, 0.49f })
        {
            p.Ellipse(x, 0.62f, 0.04f, 0.05f, new Color(0.97f, 0.96f, 0.93f), 0.1f);
            p.Ellipse(x + 0.01f, 0.61f, 0.02f, 0.025f, dark, 0.2f);
        }
        p.Ellipse(0.3f, 0.5f, 0.05f, 0.04f, new Color(0.95f, 0.5f, 0.5f), 0.4f);
        p.Ellipse(0.54f, 0.5f, 0.05f, 0.04f, new Color(0.95f, 0.5f, 0.5f), 0.4f);
        p.Ellipse(0.45f, 0.47f, 0.03f, 0.03f, new Color(0.6f, 0.2f, 0.25f), 0.15f);
        // The gum on its way, with a trail.
        p.Ellipse(0.78f, 0.5f, 0.12f, 0.1f, GumPink, 0.1f);
        p.Ellipse(0.74f, 0.54f, 0.04f, 0.03f, new Color(1f, 0.8f, 0.9f), 0.3f);
        for (int i = 0; i < 3; i++) p.Line(new Vector2(0.52f + i * 0.03f, 0.48f + i * 0.01f), new Vector2(0.6f + i * 0.03f, 0.49f + i * 0.01f), 1.5f, GumPink * 0.9f);
        return Portraits.Finish(p, "Bean");
    }
}
