using HallPass.Content.Levels;
using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The chasing teacher: a gaunt figure well over three metres tall, built of parts — long legs, a narrow
/// tweed torso, arms that hang past the knees with long pale fingers, and a small head with a painted
/// face that is mostly hollow eyes and teeth. Its clips pose the joints; its sounds come from the bank.
/// </summary>
public static class ChaserBuilder
{
    public const string CharacterId = "Tarvel";
    public const float Height = 3.4f;
    public const float BodyRadius = 0.45f;
    /// <summary>Characters stand with their pivot just above the floor, like the path waypoints.</summary>
    public const float StandingHeight = 0.1f;

    private const float HipHeight = 1.55f;

    private static readonly Color Skin = new(0.78f, 0.8f, 0.72f);
    private static readonly Color Tweed = new(0.28f, 0.22f, 0.16f);
    private static readonly Color Trousers = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Shirt = new(0.62f, 0.6f, 0.52f);

    /// <summary>The chaser's entry in the cast table.</summary>
    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Height = Height,
        BodyRadius = BodyRadius,
        StandingHeight = StandingHeight,
        Figure = BuildModel,
        Clips = Clips,
        IdleSound = SoundNames.TarvelIdle,
        // Soda slows it down: the item ray hands the can to the chaser.
        AcceptsItems = true,
        StandsOutside = true,
        RadarGroup = "Tarvel",
        Attach = Attach,
    };

    /// <summary>
    /// Builds the chaser from the map's <c>character Tarvel x z home=Node</c> line; <paramref name="findNode"/>
    /// resolves node names. A missing line or home node is a map error.
    /// </summary>
    public static Tarvel Place(LevelMap map, Func<string, PatrolNode?> findNode, Transform? parent = null)
    {
        Placement line = map.Find(PlacementKind.Character, CharacterId)
            ?? throw new LevelMapException(map.File, 0, $"the map places no '{CharacterId}' character.");
        if (line.Get("home") is null) throw new LevelMapException(line.File, line.Line, $"{CharacterId} needs home=<node>.");
        return (Tarvel)CharacterKit.Place(Record, line, findNode, parent);
    }

    /// <summary>Builds the chaser standing at <paramref name="position"/>, facing <paramref name="yaw"/>, its home and first destination <paramref name="home"/>.</summary>
    public static Tarvel Build(Vector3 position, float yaw, PatrolNode? home, Transform? parent = null) =>
        (Tarvel)CharacterKit.Build(Record with { Attach = setup => Attach(setup, home) }, position, yaw, null, _ => null, parent);

    private static Behaviour Attach(CharacterSetup setup) => Attach(setup, setup.Home);

    private static Behaviour Attach(CharacterSetup setup, PatrolNode? home)
    {
        Tarvel tarvel = setup.Root.AddComponent<Tarvel>();
        tarvel.animationPlayer = setup.Clips;
        tarvel.seeker = setup.Agent;
        tarvel.audioSource = setup.Voice;
        tarvel.stepMove = SoundBank.Shared.Get(SoundNames.TarvelStepMove);
        tarvel.startNode = home;
        tarvel.chasingLocation = home.IsAlive() ? home!.transform.position : setup.Root.transform.position;
        return tarvel;
    }

    /// <summary>The four clips. <c>move</c> does not loop: the chaser replays it from its end hook.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        var down = Vector3.zero;
        yield return new AnimationClip("sleeping", 4f, loop: true)
            .LocalEulerAngles("Model/Torso", (0f, new Vector3(10f, 0f, 0f)), (2f, new Vector3(14f, 0f, 2f)), (4f, new Vector3(10f, 0f, 0f)))
            .LocalEulerAngles("Model/Torso/Head", (0f, new Vector3(38f, 0f, 12f)), (2f, new Vector3(44f, 0f, 14f)), (4f, new Vector3(38f, 0f, 12f)))
            .LocalEulerAngles("Model/Torso/ArmL", (0f, new Vector3(0f, 0f, -3f)), (2f, new Vector3(4f, 0f, -5f)), (4f, new Vector3(0f, 0f, -3f)))
            .LocalEulerAngles("Model/Torso/ArmR", (0f, new Vector3(0f, 0f, 3f)), (2f, new Vector3(4f, 0f, 5f)), (4f, new Vector3(0f, 0f, 3f)));

        yield return new AnimationClip("move", 0.8f)
            .LocalEulerAngles("Model/LegL", (0f, new Vector3(-28f, 0f, 0f)), (0.4f, new Vector3(28f, 0f, 0f)), (0.8f, new Vector3(-28f, 0f, 0f)))
            .LocalEulerAngles("Model/LegR", (0f, new Vector3(28f, 0f, 0f)), (0.4f, new Vector3(-28f, 0f, 0f)), (0.8f, new Vector3(28f, 0f, 0f)))
            .LocalEulerAngles("Model/Torso/ArmL", (0f, new Vector3(35f, 0f, -4f)), (0.4f, new Vector3(-35f, 0f, -4f)), (0.8f, new Vector3(35f, 0f, -4f)))
            .LocalEulerAngles("Model/Torso/ArmR", (0f, new Vector3(-35f, 0f, 4f)), (0.4f, new Vector3(35f, 0f, 4f)), (0.8f, new Vector3(-35f, 0f, 4f)))
            .LocalEulerAngles("Model/Torso", (0f, new Vector3(12f, 0f, 0f)), (0.8f, new Vector3(12f, 0f, 0f)))
            .LocalEulerAngles("Model/Torso/Head", (0f, new Vector3(-6f, 0f, 9f)), (0.4f, new Vector3(-4f, 0f, 13f)), (0.8f, new Vector3(-6f, 0f, 9f)))
            .LocalPosition("Model/Torso", (0f, new Vector3(0f, HipHeight, 0f)), (0.2f, new Vector3(0f, HipHeight + 0.07f, 0f)),
                (0.4f, new Vector3(0f, HipHeight, 0f)), (0.6f, new Vector3(0f, HipHeight + 0.07f, 0f)), (0.8f, new Vector3(0f, HipHeight, 0f)));

        yield return new AnimationClip("attack", 1f)
            .LocalEulerAngles("Model/Torso/ArmL", (0f, down), (0.3f, new Vector3(-165f, 0f, -10f)), (0.55f, new Vector3(-40f, 0f, 0f)), (1f, down))
            .LocalEulerAngles("Model/Torso/ArmR", (0f, down), (0.3f, new Vector3(-165f, 0f, 10f)), (0.55f, new Vector3(-40f, 0f, 0f)), (1f, down))
            .LocalEulerAngles("Model/Torso", (0f, down), (0.3f, new Vector3(-12f, 0f, 0f)), (0.55f, new Vector3(28f, 0f, 0f)), (1f, down))
            .LocalEulerAngles("Model/Torso/Head", (0f, down), (0.3f, new Vector3(-20f, 0f, 0f)), (0.55f, new Vector3(25f, 0f, 0f)), (1f, down));

        // The flourish: the head snaps sideways and twitches while the arms open.
        yield return new AnimationClip("special", 1.4f)
            .LocalEulerAngles("Model/Torso/Head", (0f, down), (0.15f, new Vector3(0f, 0f, 75f)), (0.3f, new Vector3(0f, 10f, 58f)),
                (0.45f, new Vector3(0f, -10f, 82f)), (0.9f, new Vector3(0f, 0f, 80f)), (1.4f, down))
            .LocalEulerAngles("Model/Torso/ArmL", (0f, down), (0.4f, new Vector3(0f, 0f, -75f)), (1f, new Vector3(0f, 0f, -70f)), (1.4f, down))
            .LocalEulerAngles("Model/Torso/ArmR", (0f, down), (0.4f, new Vector3(0f, 0f, 75f)), (1f, new Vector3(0f, 0f, 70f)), (1.4f, down));
    }

    /// <summary>The face the loss screen throws at the player: 256 × 256, opaque.</summary>
    /// <summary>Where the loss scare looks: the head and the tops of the shoulders, filling the picture's height.</summary>
    public static readonly Vector3 ScareViewCentre = new(0f, HipHeight + 1.75f, 0f);
    public const float ScareViewHeight = 1.05f;

    /// <summary>
    /// The loss scare's picture: the chaser's own figure, built as it is in the school (with its face painted
    /// finer), seen from right in front of its face, lit from above, on the dark. Rows from the top.
    /// </summary>
    public static Color[] ScarePortrait(int width, int height)
    {
        var root = new GameObject("Tarvel portrait");
        root.SetActive(false);
        try
        {
            BuildModel(root.transform, faceSize: 256);
            return ModelPortrait.Paint(root.transform, ScareViewCentre, ScareViewHeight, width, height, new Color(0.02f, 0.02f, 0.03f));
        }
        finally
        {
            Object.Destroy(root);
        }
    }

    private static void BuildModel(Transform model) => BuildModel(model, faceSize: 64);

    private static void BuildModel(Transform model, int faceSize)
    {
        var skin = new Material("Tarvel skin") { color = Skin };
        var tweed = new Material("Tarvel tweed") { color = Tweed };
        var trousers = new Material("Tarvel trousers") { color = Trousers };
        var shirt = new Material("Tarvel shirt") { color = Shirt };
        var face = new Material("Tarvel face") { mainTexture = PaintFace(faceSize, "Tarvel face") };

        foreach ((string name, float x) in new[] { ("LegL", -0.17f), ("LegR", 0.17f) })
        {
            Transform leg = Joint(name, model, new Vector3(x, HipHeight, 0f));
            Part("Thigh", leg, Mesh.Box(new Vector3(0.2f, HipHeight - 0.1f, 0.22f)), trousers, new Vector3(0f, -(HipHeight - 0.1f) / 2f, 0f));
            Part("Shoe", leg, Mesh.Box(new Vector3(0.22f, 0.1f, 0.42f)), trousers, new Vector3(0f, -HipHeight + 0.05f, 0.08f));
        }

        Transform torso = Joint("Torso", model, new Vector3(0f, HipHeight, 0f));
        Part("Jacket", torso, Mesh.Box(new Vector3(0.62f, 1.3f, 0.3f)), tweed, new Vector3(0f, 0.65f, 0f));
        Part("Collar", torso, Mesh.Box(new Vector3(0.22f, 0.5f, 0.02f)), shirt, new Vector3(0f, 1.02f, 0.16f));
        Part("Neck", torso, Mesh.Cylinder(8, 0.07f, 0.34f), skin, new Vector3(0f, 1.44f, 0f));

        Transform head = Joint("Head", torso, new Vector3(0f, 1.56f, 0f));
        Part("Skull", head, Mesh.Box(new Vector3(0.4f, 0.58f, 0.4f)), skin, new Vector3(0f, 0.29f, 0f));
        var plate = new Mesh.ShapeBuilder();
        plate.Face(Vector3.zero, Vector3.forward, Vector3.up, 0.38f, 0.54f, 0f);
        Part("Face", head, plate.Build("Face"), face, new Vector3(0f, 0.29f, 0.205f));

        foreach ((string name, float x) in new[] { ("ArmL", -0.38f), ("ArmR", 0.38f) })
        {
            Transform arm = Joint(name, torso, new Vector3(x, 1.22f, 0f));
            Part("Sleeve", arm, Mesh.Box(new Vector3(0.15f, 1.5f, 0.15f)), tweed, new Vector3(0f, -0.75f, 0f));
            Part("Hand", arm, Mesh.Box(new Vector3(0.1f, 0.22f, 0.14f)), skin, new Vector3(0f, -1.6f, 0f));
            for (int f = 0; f < 3; f++)
                Part("Finger" + f, arm, Mesh.Box(new Vector3(0.025f, 0.3f, 0.025f)), skin, new Vector3(0f, -1.85f, -0.05f + f * 0.05f));
        }
    }

    /// <summary>
    /// Hollow, sunken eyes with pin-point pupils, a grin stretched too wide with uneven teeth, and cracks.
    /// </summary>
    private static Texture2D PaintFace(int size, string name)
    {
        var p = new Painter(size, size, Skin);
        var socket = new Color(0.05f, 0.04f, 0.05f);
        var pupil = new Color(0.85f, 0.1f, 0.06f);
        const float eyeY = 0.66f, eyeR = 0.1f;
        foreach (float x in new[] { 0.32f, 0.68f })
        {
            p.Ellipse(x, eyeY, eyeR * 1.15f, eyeR * 1.3f, new Color(0.45f, 0.42f, 0.38f), 0.3f);
            p.Ellipse(x, eyeY, eyeR, eyeR * 1.1f, socket, 0.1f);
            p.Ellipse(x + (x < 0.5f ? 0.015f : -0.015f), eyeY - 0.01f, eyeR * 0.22f, eyeR * 0.22f, pupil, 0.3f);
        }
        // Brows pinched down toward the nose.
        p.Line(new Vector2(0.18f, eyeY + 0.14f), new Vector2(0.44f, eyeY + 0.08f), size / 40f, socket);
        p.Line(new Vector2(0.82f, eyeY + 0.14f), new Vector2(0.56f, eyeY + 0.08f), size / 40f, socket);
        p.Triangle(new Vector2(0.47f, 0.5f), new Vector2(0.53f, 0.5f), new Vector2(0.5f, 0.56f), socket);

        const float mouthY = 0.3f, mouthH = 0.05f;
        p.Ellipse(0.5f, mouthY, 0.36f, mouthH, new Color(0.12f, 0.02f, 0.03f), 0.15f);
        var tooth = new Color(0.86f, 0.82f, 0.62f);
        int teeth = 11;
        for (int i = 0; i < teeth; i++)
        {
            float x0 = 0.2f + i * (0.6f / teeth), x1 = x0 + 0.6f / teeth;
            float xm = (x0 + x1) / 2f, len = mouthH * (0.7f + 0.5f * ((i * 7) % 3) / 2f);
            p.Triangle(new Vector2(x0, mouthY + mouthH * 0.8f), new Vector2(x1, mouthY + mouthH * 0.8f), new Vector2(xm, mouthY + mouthH * 0.8f - len), tooth);
            p.Triangle(new Vector2(x0, mouthY - mouthH * 0.8f), new Vector2(x1, mouthY - mouthH * 0.8f), new Vector2(xm, mouthY - mouthH * 0.8f + len * 0.8f), tooth);
        }
        var crack = new Color(0.3f, 0.28f, 0.25f);
        p.Line(new Vector2(0.62f, 0.98f), new Vector2(0.58f, 0.86f), size / 90f + 1f, crack);
        p.Line(new Vector2(0.58f, 0.86f), new Vector2(0.66f, 0.8f), size / 90f + 1f, crack);
        p.Line(new Vector2(0.2f, 0.42f), new Vector2(0.26f, 0.36f), size / 90f + 1f, crack);
        p.Vignette(0.35f, 0.12f, size);
        return p.ToTexture(name);
    }
}
