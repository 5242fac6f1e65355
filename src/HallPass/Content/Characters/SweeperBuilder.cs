using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The cleaner: a stocky janitor in overalls and a cap, leaning into a push broom as wide as half the
/// hall. The broom's head rides on the floor in front of him; whatever it meets is pushed along with it.
/// </summary>
public static class SweeperBuilder
{
    public const string CharacterId = "Sweeper";
    /// <summary>Width of the broom's head: the swath it clears.</summary>
    public const float BroomWidth = 3.2f;
    /// <summary>The map key naming the ring node it arrives at its start from (which way round it goes).</summary>
    public const string LastNodeKey = "last";

    private static readonly Color Overalls = new(0.2f, 0.32f, 0.5f);
    private static readonly Color Shirt = new(0.62f, 0.55f, 0.38f);
    private static readonly Color Skin = new(0.8f, 0.62f, 0.5f);
    private static readonly Color Bristles = new(0.55f, 0.42f, 0.22f);
    private static readonly Color Wood = new(0.5f, 0.34f, 0.2f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        // Tweens drive it: no rigidbody, no path agent, nothing can push it.
        Walks = false,
        Figure = BuildModel,
        Clips = Clips,
        IdleSound = SoundNames.SweeperMotor,
        VoiceMaxDistance = 35f,
        Portrait = Portraits.Sweeper,
        Introduces = Things.Sweeper,
        RadarGroup = CharacterId,
        StandsOutside = true,
        Attach = Attach,
    };

    private static Behaviour Attach(CharacterSetup setup)
    {
        Sweeper sweeper = setup.Root.AddComponent<Sweeper>();
        sweeper.currentNode = setup.Home;
        if (setup.Option(LastNodeKey) is { } last) sweeper.lastNode = setup.Node(last, LastNodeKey);
        setup.Clips?.Play("sweep");
        return sweeper;
    }

    /// <summary><c>sweep</c>: the shoulders and arms shove the broom in short strokes, the head bobbing.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        yield return new AnimationClip("sweep", 0.6f, loop: true)
            .LocalEulerAngles("Model/Body", (0f, new Vector3(18f, 0f, 0f)), (0.3f, new Vector3(24f, 0f, 2f)), (0.6f, new Vector3(18f, 0f, 0f)))
            .LocalEulerAngles("Model/Body/Head", (0f, new Vector3(-14f, 0f, 0f)), (0.3f, new Vector3(-20f, 0f, -3f)), (0.6f, new Vector3(-14f, 0f, 0f)))
            .LocalEulerAngles("Model/LegL", (0f, new Vector3(-20f, 0f, 0f)), (0.3f, new Vector3(20f, 0f, 0f)), (0.6f, new Vector3(-20f, 0f, 0f)))
            .LocalEulerAngles("Model/LegR", (0f, new Vector3(20f, 0f, 0f)), (0.3f, new Vector3(-20f, 0f, 0f)), (0.6f, new Vector3(20f, 0f, 0f)))
            .LocalPosition("Model/Broom", (0f, new Vector3(0f, 0f, 0f)), (0.3f, new Vector3(0f, 0f, 0.12f)), (0.6f, new Vector3(0f, 0f, 0f)));
    }

    private static void BuildModel(Transform model)
    {
        var overalls = new Material("Sweeper overalls") { color = Overalls };
        var shirt = new Material("Sweeper shirt") { color = Shirt };
        var skin = new Material("Sweeper skin") { color = Skin };
        var wood = new Material("Sweeper broom handle") { color = Wood };
        var bristles = new Material("Sweeper bristles") { color = Bristles };
        var face = new Material("Sweeper face") { mainTexture = PaintFace() };

        const float hip = 0.9f;
        foreach ((string name, float x) in new[] { ("LegL", -0.16f), ("LegR", 0.16f) })
        {
            Transform leg = Joint(name, model, new Vector3(x, hip, 0f));
            Part("Trouser", leg, Mesh.Box(new Vector3(0.24f, hip - 0.08f, 0.26f)), overalls, new Vector3(0f, -(hip - 0.08f) / 2f, 0f));
            Part("Boot", leg, Mesh.Box(new Vector3(0.26f, 0.12f, 0.4f)), wood, new Vector3(0f, -hip + 0.06f, 0.06f));
        }

        // Leaning forward into the broom; the arms reach down to the handle.
        Transform body = Joint("Body", model, new Vector3(0f, hip, 0f));
        Part("Belly", body, Mesh.Box(new Vector3(0.66f, 0.72f, 0.42f)), overalls, new Vector3(0f, 0.36f, 0f));
        Part("Shirt", body, Mesh.Box(new Vector3(0.6f, 0.16f, 0.4f)), shirt, new Vector3(0f, 0.8f, 0f));
        Part("Bib", body, Mesh.Box(new Vector3(0.34f, 0.3f, 0.02f)), overalls, new Vector3(0f, 0.66f, 0.22f));
        Part("LeftSleeve", body, Mesh.Box(new Vector3(0.16f, 0.16f, 0.62f)), shirt, new Vector3(-0.38f, 0.7f, 0.28f));
        Part("RightSleeve", body, Mesh.Box(new Vector3(0.16f, 0.16f, 0.62f)), shirt, new Vector3(0.38f, 0.7f, 0.28f));
        Part("LeftHand", body, Mesh.Box(new Vector3(0.14f, 0.14f, 0.14f)), skin, new Vector3(-0.3f, 0.7f, 0.64f));
        Part("RightHand", body, Mesh.Box(new Vector3(0.14f, 0.14f, 0.14f)), skin, new Vector3(0.3f, 0.7f, 0.64f));

        Transform head = Joint("Head", body, new Vector3(0f, 0.9f, 0.02f));
        Part("Skull", head, Mesh.Box(new Vector3(0.42f, 0.44f, 0.4f)), skin, new Vector3(0f, 0.22f, 0f));
        Part("Cap", head, Mesh.Box(new Vector3(0.46f, 0.12f, 0.44f)), overalls, new Vector3(0f, 0.48f, 0f));
        Part("Peak", head, Mesh.Box(new Vector3(0.4f, 0.04f, 0.2f)), overalls, new Vector3(0f, 0.44f, 0.3f));
        var plate = new Mesh.ShapeBuilder();
        plate.Face(Vector3.zero, Vector3.forward, Vector3.up, 0.4f, 0.4f, 0f);
        Part("Face", head, plate.Build("Face"), face, new Vector3(0f, 0.2f, 0.205f));

        // The push broom: a handle from his hands down to a head wide enough to clear a third of the hall.
        Transform broom = Joint("Broom", model, Vector3.zero);
        Transform handle = Joint("Handle", broom, new Vector3(0f, 0.95f, 1.1f));
        handle.localEulerAngles = new Vector3(-36f, 0f, 0f);
        Part("Pole", handle, Mesh.Cylinder(8, 0.035f, 1.8f), wood, Vector3.zero);
        Part("Block", broom, Mesh.Box(new Vector3(BroomWidth, 0.1f, 0.16f)), wood, new Vector3(0f, 0.2f, 1.6f));
        Part("Brush", broom, Mesh.Box(new Vector3(BroomWidth - 0.05f, 0.16f, 0.12f)), bristles, new Vector3(0f, 0.08f, 1.6f));
    }

    /// <summary>A stubbly, sleepy face: half-shut eyes, a big moustache and a cigarette-thin mouth.</summary>
    private static Texture2D PaintFace()
    {
        var p = new Painter(64, 64, Skin);
        var dark = new Color(0.12f, 0.08f, 0.06f);
        foreach (float x in new[] { 0.3f, 0.7f })
        {
            p.Ellipse(x, 0.64f, 0.1f, 0.05f, new Color(0.95f, 0.92f, 0.85f), 0.1f);
            p.Ellipse(x, 0.63f, 0.04f, 0.035f, dark, 0.2f);
            p.Rect(x - 0.12f, 0.66f, x + 0.12f, 0.72f, Skin * 0.8f);
        }
        p.Ellipse(0.5f, 0.48f, 0.08f, 0.1f, Skin * 0.85f, 0.2f);
        p.Ellipse(0.5f, 0.33f, 0.3f, 0.07f, new Color(0.3f, 0.22f, 0.16f), 0.2f);
        p.Line(new Vector2(0.42f, 0.22f), new Vector2(0.58f, 0.22f), 1.5f, dark);
        for (int i = 0; i < 30; i++)
            p.Ellipse(0.2f + (i * 37 % 60) / 100f, 0.08f + (i * 13 % 16) / 100f, 0.01f, 0.01f, Skin * 0.7f, 0.3f);
        p.Vignette(0.2f, 0.1f, 64);
        return p.ToTexture("Sweeper face");
    }
}
