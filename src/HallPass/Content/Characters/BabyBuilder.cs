using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The yelling baby: a toddler in a romper with a head nearly as big as the rest of it, a single curl on
/// top and a face that is mostly mouth. It toddles the halls on stubby legs; yelling, it shakes its head
/// and beats the air with its fists.
/// </summary>
public static class BabyBuilder
{
    public const string CharacterId = "YellingBaby";
    public const float Height = 1.05f;
    private const float HipHeight = 0.3f;
    private const float NeckHeight = 0.33f;

    private static readonly Color Skin = new(0.96f, 0.8f, 0.74f);
    private static readonly Color Romper = new(0.58f, 0.74f, 0.9f);
    private static readonly Color Hair = new(0.55f, 0.36f, 0.18f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Height = Height,
        BodyRadius = 0.35f,
        // A toddle: slower than the player's walk, so a yelling baby can be left behind.
        StartSpeed = 2.5f,
        Figure = BuildModel,
        Clips = Clips,
        IdleSound = SoundNames.BabyYell,
        // The yell plays only while it yells.
        IdleOnWake = false,
        VoiceMaxDistance = 40f,
        Portrait = Portraits.Baby,
        Introduces = Things.BaeInYell,
        RadarGroup = CharacterId,
        // It listens for the first wrong answer from its start.
        StandsOutside = true,
        Attach = Attach,
    };

    private static Behaviour Attach(CharacterSetup setup)
    {
        BabyInYell baby = setup.Root.AddComponent<BabyInYell>();
        baby.audioSource = setup.Voice;
        baby.animationComponent = setup.Clips;
        baby.seeker = setup.Agent;
        baby.currentNode = setup.Home;
        return baby;
    }

    /// <summary><c>yelling</c>: the head shakes, the fists beat up and down, the body bounces.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        var up = new Vector3(0f, NeckHeight, 0f);
        yield return new AnimationClip("yelling", 0.5f, loop: true)
            .LocalEulerAngles("Model/Body/Head", (0f, new Vector3(-12f, -14f, 6f)), (0.25f, new Vector3(-16f, 14f, -6f)), (0.5f, new Vector3(-12f, -14f, 6f)))
            .LocalPosition("Model/Body/Head", (0f, up), (0.125f, up + new Vector3(0f, 0.03f, 0f)), (0.25f, up), (0.375f, up + new Vector3(0f, 0.03f, 0f)), (0.5f, up))
            .LocalEulerAngles("Model/Body/ArmL", (0f, new Vector3(-150f, 0f, -20f)), (0.25f, new Vector3(-60f, 0f, -30f)), (0.5f, new Vector3(-150f, 0f, -20f)))
            .LocalEulerAngles("Model/Body/ArmR", (0f, new Vector3(-60f, 0f, 30f)), (0.25f, new Vector3(-150f, 0f, 20f)), (0.5f, new Vector3(-60f, 0f, 30f)))
            .LocalEulerAngles("Model/LegL", (0f, new Vector3(0f, 0f, -8f)), (0.25f, new Vector3(-20f, 0f, -8f)), (0.5f, new Vector3(0f, 0f, -8f)))
            .LocalEulerAngles("Model/LegR", (0f, new Vector3(-20f, 0f, 8f)), (0.25f, new Vector3(0f, 0f, 8f)), (0.5f, new Vector3(-20f, 0f, 8f)));
    }

    private static void BuildModel(Transform model)
    {
        var skin = new Material("Baby skin") { color = Skin };
        var romper = new Material("Baby romper") { color = Romper };
        var hair = new Material("Baby hair") { color = Hair };
        var face = new Material("Baby face") { mainTexture = PaintFace(64) };

        foreach ((string name, float x) in new[] { ("LegL", -0.1f), ("LegR", 0.1f) })
        {
            Transform leg = Joint(name, model, new Vector3(x, HipHeight, 0f));
            Part("Thigh", leg, Mesh.Box(new Vector3(0.13f, 0.22f, 0.14f)), romper, new Vector3(0f, -0.1f, 0f));
            Part("Foot", leg, Mesh.Box(new Vector3(0.13f, 0.09f, 0.2f)), skin, new Vector3(0f, -0.25f, 0.03f));
        }

        Transform body = Joint("Body", model, new Vector3(0f, HipHeight, 0f));
        Part("Belly", body, Mesh.Cylinder(12, 0.19f, 0.34f), romper, new Vector3(0f, 0.15f, 0f));
        Part("Nappy", body, Mesh.Box(new Vector3(0.36f, 0.12f, 0.3f)), new Material("Baby nappy") { color = new Color(0.94f, 0.94f, 0.9f) }, new Vector3(0f, 0.02f, 0f));
        foreach ((string name, float x, float side) in new[] { ("ArmL", -0.22f, -1f), ("ArmR", 0.22f, 1f) })
        {
            Transform arm = Joint(name, body, new Vector3(x, 0.28f, 0f));
            arm.localEulerAngles = new Vector3(0f, 0f, 20f * side);
            Part("Sleeve", arm, Mesh.Box(new Vector3(0.1f, 0.2f, 0.1f)), romper, new Vector3(0f, -0.09f, 0f));
            Part("Fist", arm, Mesh.Box(new Vector3(0.11f, 0.11f, 0.11f)), skin, new Vector3(0f, -0.23f, 0f));
        }

        // The head: half the baby's height, a curl on top, ears, and the painted face plate in front.
        Transform head = Joint("Head", body, new Vector3(0f, NeckHeight, 0f));
        head.localEulerAngles = new Vector3(-12f, 0f, 0f);
        Part("Skull", head, Mesh.Box(new Vector3(0.52f, 0.48f, 0.46f)), skin, new Vector3(0f, 0.2f, 0f));
        Part("Curl", head, Mesh.Cylinder(8, 0.06f, 0.1f), hair, new Vector3(0f, 0.48f, 0.02f));
        Part("Fuzz", head, Mesh.Box(new Vector3(0.4f, 0.04f, 0.34f)), hair, new Vector3(0f, 0.45f, -0.02f));
        Part("EarL", head, Mesh.Box(new Vector3(0.05f, 0.12f, 0.08f)), skin, new Vector3(-0.28f, 0.2f, 0f));
        Part("EarR", head, Mesh.Box(new Vector3(0.05f, 0.12f, 0.08f)), skin, new Vector3(0.28f, 0.2f, 0f));
        var plate = new Mesh.ShapeBuilder();
        plate.Face(Vector3.zero, Vector3.forward, Vector3.up, 0.5f, 0.46f, 0f);
        Part("Face", head, plate.Build("Face"), face, new Vector3(0f, 0.2f, 0.235f));
    }

    /// <summary>Screwed-shut eyes, red cheeks and a wide open, wailing mouth.</summary>
    private static Texture2D PaintFace(int size)
    {
        var p = new Painter(size, size, Skin);
        var dark = new Color(0.12f, 0.06f, 0.05f);
        p.Line(new Vector2(0.2f, 0.74f), new Vector2(0.38f, 0.66f), 2f, dark);
        p.Line(new Vector2(0.8f, 0.74f), new Vector2(0.62f, 0.66f), 2f, dark);
        p.Ellipse(0.2f, 0.5f, 0.1f, 0.07f, new Color(0.95f, 0.55f, 0.55f), 0.5f);
        p.Ellipse(0.8f, 0.5f, 0.1f, 0.07f, new Color(0.95f, 0.55f, 0.55f), 0.5f);
        p.Ellipse(0.5f, 0.32f, 0.2f, 0.18f, new Color(0.42f, 0.05f, 0.08f), 0.1f);
        p.Ellipse(0.5f, 0.24f, 0.1f, 0.06f, new Color(0.86f, 0.4f, 0.45f), 0.2f);
        p.Vignette(0.2f, 0.1f, size);
        return p.ToTexture("Baby face");
    }
}
