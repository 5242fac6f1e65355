using HallPass.Content.Levels;
using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The bully: a hulking older kid in a red jacket and a backwards cap, arms folded, who plants himself in
/// a cross corridor. A wide upright blocker goes with him and closes the corridor wherever he stands.
/// </summary>
public static class BullyBuilder
{
    public const string CharacterId = "Bully";
    /// <summary>The blocker's radius: wider than half the six-unit cross corridors, whichever way he faces.</summary>
    public const float ObstacleRadius = 3.2f;
    /// <summary>Tall enough that its straight part spans from under the floor to above the door tops: the round ends narrow.</summary>
    public const float ObstacleHeight = 11f;
    private const float ObstacleCentre = 1.75f;

    private static readonly Color Skin = new(0.8f, 0.62f, 0.5f);
    private static readonly Color Jacket = new(0.55f, 0.2f, 0.15f);
    private static readonly Color Jeans = new(0.22f, 0.27f, 0.4f);
    private static readonly Color Cap = new(0.2f, 0.3f, 0.55f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        // He teleports between his nodes: no walking body, no path agent.
        Walks = false,
        StandingHeight = 0f,
        Height = 2.3f,
        // Broad: the item target is this wide, and the player hands him things from the edge of his blocker.
        BodyRadius = 0.9f,
        Figure = BuildModel,
        Clips = Clips,
        IdleSound = SoundNames.BullyTaunt,
        IdleLoops = false,
        IdleOnWake = false,
        VoiceMaxDistance = 30f,
        AcceptsItems = true,
        Portrait = Portraits.Bully,
        Introduces = Things.Bully,
        RadarGroup = "Bully",
        StandsOutside = true,
        Attach = Attach,
    };

    private static Behaviour Attach(CharacterSetup setup)
    {
        // He is solid himself, and his blocker closes the corridor around him; both are looked through.
        CapsuleCollider body = setup.Root.AddComponent<CapsuleCollider>();
        body.radius = 0.55f;
        body.height = Record.Height;
        body.center = new Vector3(0f, Record.Height / 2f, 0f);
        setup.Root.layer = Layers.Blocker;

        var obstacle = new GameObject("Obstacle") { layer = Layers.Blocker };
        obstacle.transform.SetParent(setup.Root.transform, false);
        // Upright and round, so turning to face the player never opens a gap.
        CapsuleCollider wall = obstacle.AddComponent<CapsuleCollider>();
        wall.radius = ObstacleRadius;
        wall.height = ObstacleHeight;
        wall.center = new Vector3(0f, ObstacleCentre, 0f);

        Bully bully = setup.Root.AddComponent<Bully>();
        bully.patrolNodes = setup.Nodes("nodes");
        bully.startNode = setup.Home ?? (bully.patrolNodes.Count > 0 ? bully.patrolNodes[0] : null);
        if (bully.patrolNodes.Count == 0 && bully.startNode is not null) bully.patrolNodes.Add(bully.startNode);
        bully.obstacle = obstacle;
        bully.audioSource = setup.Voice;
        setup.Clips?.Play("idle");
        return bully;
    }

    /// <summary><c>idle</c>: a slow, heavy breath with a crack of the neck now and then.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        yield return new AnimationClip("idle", 3f, loop: true)
            .LocalPosition("Model/Upper", (0f, new Vector3(0f, 1.05f, 0f)), (1.5f, new Vector3(0f, 1.09f, 0f)), (3f, new Vector3(0f, 1.05f, 0f)))
            .LocalEulerAngles("Model/Upper/Head", (0f, Vector3.zero), (2.2f, Vector3.zero), (2.5f, new Vector3(0f, 0f, 12f)), (3f, Vector3.zero));
    }

    private static void BuildModel(Transform model)
    {
        var skin = new Material("Bully skin") { color = Skin };
        var jacket = new Material("Bully jacket") { color = Jacket };
        var jeans = new Material("Bully jeans") { color = Jeans };
        var cap = new Material("Bully cap") { color = Cap };
        var shoes = new Material("Bully shoes") { color = new Color(0.1f, 0.1f, 0.1f) };
        var face = new Material("Bully face") { mainTexture = PaintFace() };

        foreach (float x in new[] { -0.2f, 0.2f })
        {
            Part("Leg", model, Mesh.Box(new Vector3(0.3f, 1f, 0.32f)), jeans, new Vector3(x, 0.55f, 0f));
            Part("Shoe", model, Mesh.Box(new Vector3(0.32f, 0.12f, 0.46f)), shoes, new Vector3(x, 0.06f, 0.06f));
        }

        Transform upper = Joint("Upper", model, new Vector3(0f, 1.05f, 0f));
        Part("Torso", upper, Mesh.Box(new Vector3(0.9f, 0.85f, 0.5f)), jacket, new Vector3(0f, 0.42f, 0f));
        // Folded arms: two sleeves across the chest and the shoulders above them.
        Part("Shoulders", upper, Mesh.Box(new Vector3(1.2f, 0.26f, 0.52f)), jacket, new Vector3(0f, 0.74f, 0f));
        Part("ArmsFolded", upper, Mesh.Box(new Vector3(1f, 0.24f, 0.3f)), jacket, new Vector3(0f, 0.42f, 0.34f));
        Part("Fists", upper, Mesh.Box(new Vector3(0.7f, 0.18f, 0.2f)), skin, new Vector3(0f, 0.5f, 0.47f));
        Part("Neck", upper, Mesh.Cylinder(8, 0.14f, 0.12f), skin, new Vector3(0f, 0.9f, 0f));

        Transform head = Joint("Head", upper, new Vector3(0f, 0.95f, 0f));
        Part("Skull", head, Mesh.Box(new Vector3(0.44f, 0.46f, 0.42f)), skin, new Vector3(0f, 0.23f, 0f));
        Part("Cap", head, Mesh.Box(new Vector3(0.48f, 0.12f, 0.46f)), cap, new Vector3(0f, 0.5f, 0f));
        // Worn backwards: the peak sticks out behind.
        Part("Peak", head, Mesh.Box(new Vector3(0.36f, 0.04f, 0.22f)), cap, new Vector3(0f, 0.45f, -0.32f));
        var plate = new Mesh.ShapeBuilder();
        plate.Face(Vector3.zero, Vector3.forward, Vector3.up, 0.42f, 0.44f, 0f);
        Part("Face", head, plate.Build("Face"), face, new Vector3(0f, 0.23f, 0.215f));
    }

    private static Texture2D PaintFace()
    {
        var p = new Painter(64, 64, Skin);
        var dark = new Color(0.08f, 0.06f, 0.05f);
        // Small mean eyes under one heavy brow, a scowl.
        p.Ellipse(0.33f, 0.6f, 0.07f, 0.05f, dark, 0.2f);
        p.Ellipse(0.67f, 0.6f, 0.07f, 0.05f, dark, 0.2f);
        p.Line(new Vector2(0.18f, 0.74f), new Vector2(0.45f, 0.66f), 4f, dark);
        p.Line(new Vector2(0.82f, 0.74f), new Vector2(0.55f, 0.66f), 4f, dark);
        p.Ellipse(0.5f, 0.45f, 0.08f, 0.07f, Skin * 0.85f, 0.2f);
        p.Line(new Vector2(0.32f, 0.24f), new Vector2(0.68f, 0.28f), 3f, new Color(0.4f, 0.15f, 0.12f));
        p.Vignette(0.2f, 0.1f, 64);
        return p.ToTexture("Bully face");
    }
}
