using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// Granny: a small, stooped old lady in a long plum skirt and a knitted lilac shawl, white hair in a bun,
/// round spectacles, leaning on a cane with her phone in the other hand. Her phone's ring calls the
/// player to the headmaster's room (the line's <c>meet=</c> room).
/// </summary>
public static class GrannyBuilder
{
    public const string CharacterId = "Granny";
    public const float Height = 1.75f;
    public const float WalkSpeed = 6f;
    public const float ChaseSpeed = 7.5f;

    private const float HipHeight = 0.78f;

    private static readonly Color Skirt = new(0.36f, 0.18f, 0.3f);
    private static readonly Color Shawl = new(0.72f, 0.62f, 0.82f);
    private static readonly Color Blouse = new(0.9f, 0.86f, 0.8f);
    private static readonly Color Skin = new(0.9f, 0.78f, 0.7f);
    private static readonly Color Hair = new(0.9f, 0.9f, 0.92f);
    private static readonly Color Shoe = new(0.12f, 0.08f, 0.06f);
    private static readonly Color Cane = new(0.42f, 0.26f, 0.14f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Height = Height,
        BodyRadius = 0.35f,
        StartSpeed = WalkSpeed,
        Figure = BuildModel,
        Clips = Clips,
        Portrait = Portraits.Granny,
        Introduces = Things.Granny,
        RadarGroup = CharacterId,
        AcceptsItems = true,
        // Her phases count from her release by the first wrong answer: she waits in the container.
        Attach = Attach,
    };

    private static Behaviour Attach(CharacterSetup setup)
    {
        Granny granny = setup.Root.AddComponent<Granny>();
        granny.currentNode = setup.Home;
        granny.seeker = setup.Agent;
        granny.audioSource = setup.Voice;
        granny.originalSpeed = WalkSpeed;
        granny.chasingSpeed = ChaseSpeed;
        granny.ringring = SoundBank.Shared.Get(SoundNames.GrannyRingRing);
        granny.good = SoundBank.Shared.Get(SoundNames.GrannyGood);
        granny.bad = SoundBank.Shared.Get(SoundNames.GrannyBad);
        Vector3 meet = setup.RoomSpot("meet") ?? setup.Home?.transform.position ?? setup.Root.transform.position;
        // A marker of its own, so the meeting point stays put while she walks.
        var marker = new GameObject("Granny meeting point");
        if (setup.Root.transform.parent is { } parent) marker.transform.SetParent(parent, false);
        marker.transform.position = meet;
        granny.meetRoomTransform = marker.transform;
        setup.Clips?.Play("walk");
        return granny;
    }

    /// <summary><c>walk</c>: short shuffling steps, the cane swinging forward with the right leg, the head bobbing.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        Vector3 fwd = new(-16f, 0f, 0f), back = new(16f, 0f, 0f);
        yield return new AnimationClip("walk", 0.9f, loop: true)
            .LocalEulerAngles("Model/LegL", (0f, fwd), (0.45f, back), (0.9f, fwd))
            .LocalEulerAngles("Model/LegR", (0f, back), (0.45f, fwd), (0.9f, back))
            .LocalEulerAngles("Model/Torso/ArmR", (0f, new Vector3(-30f, 0f, 0f)), (0.45f, new Vector3(-6f, 0f, 0f)), (0.9f, new Vector3(-30f, 0f, 0f)))
            .LocalEulerAngles("Model/Torso/Head", (0f, new Vector3(8f, -6f, 0f)), (0.45f, new Vector3(14f, 6f, 0f)), (0.9f, new Vector3(8f, -6f, 0f)));
    }

    private static void BuildModel(Transform model)
    {
        var skirt = new Material("Granny skirt") { color = Skirt };
        var shawl = new Material("Granny shawl") { color = Shawl };
        var blouse = new Material("Granny blouse") { color = Blouse };
        var skin = new Material("Granny skin") { color = Skin };
        var hair = new Material("Granny hair") { color = Hair };
        var shoe = new Material("Granny shoes") { color = Shoe };
        var cane = new Material("Granny cane") { color = Cane };
        var phone = new Material("Granny phone") { color = new Color(0.1f, 0.1f, 0.12f) };
        var face = new Material("Granny face") { mainTexture = PaintFace() };

        // Thin legs in dark stockings below the skirt's hem.
        foreach ((string name, float x) in new[] { ("LegL", -0.1f), ("LegR", 0.1f) })
        {
            Transform leg = Joint(name, model, new Vector3(x, HipHeight, 0f));
            Part("Stocking", leg, Mesh.Box(new Vector3(0.12f, HipHeight - 0.06f, 0.12f)), shoe, new Vector3(0f, -(HipHeight - 0.06f) / 2f, 0f));
            Part("Shoe", leg, Mesh.Box(new Vector3(0.15f, 0.08f, 0.26f)), shoe, new Vector3(0f, -HipHeight + 0.04f, 0.04f));
        }
        // The long skirt flares from the waist to just above the ankles.
        Part("Skirt", model, Mesh.Cylinder(12, 0.3f, 0.58f), skirt, new Vector3(0f, 0.5f, 0f));
        Part("Hem", model, Mesh.Cylinder(12, 0.34f, 0.12f), skirt, new Vector3(0f, 0.26f, 0f));

        // A stooped back: the torso leans forward over the skirt.
        Transform torso = Joint("Torso", model, new Vector3(0f, HipHeight, 0f));
        torso.localEulerAngles = new Vector3(14f, 0f, 0f);
        Part("Blouse", torso, Mesh.Box(new Vector3(0.42f, 0.52f, 0.26f)), blouse, new Vector3(0f, 0.26f, 0f));
        Part("Shawl", torso, Mesh.Box(new Vector3(0.5f, 0.3f, 0.3f)), shawl, new Vector3(0f, 0.42f, -0.01f));
        Part("ShawlPoint", torso, Mesh.Box(new Vector3(0.22f, 0.2f, 0.04f)), shawl, new Vector3(0f, 0.2f, -0.14f));
        Part("Brooch", torso, Mesh.Box(new Vector3(0.06f, 0.06f, 0.03f)), new Material("Granny brooch") { color = new Color(0.85f, 0.7f, 0.25f) },
            new Vector3(0f, 0.44f, 0.16f));
        Part("Neck", torso, Mesh.Cylinder(8, 0.06f, 0.1f), skin, new Vector3(0f, 0.58f, 0.02f));

        // Left arm holds the phone up by her chest; the right leans on the cane.
        Transform armL = Joint("ArmL", torso, new Vector3(-0.26f, 0.5f, 0f));
        armL.localEulerAngles = new Vector3(-60f, 0f, 0f);
        Part("Sleeve", armL, Mesh.Box(new Vector3(0.11f, 0.4f, 0.12f)), shawl, new Vector3(0f, -0.2f, 0f));
        Part("Hand", armL, Mesh.Box(new Vector3(0.09f, 0.09f, 0.09f)), skin, new Vector3(0f, -0.43f, 0f));
        Part("Phone", armL, Mesh.Box(new Vector3(0.06f, 0.14f, 0.04f)), phone, new Vector3(0.04f, -0.46f, 0.05f));
        Transform armR = Joint("ArmR", torso, new Vector3(0.26f, 0.5f, 0f));
        armR.localEulerAngles = new Vector3(-18f, 0f, 0f);
        Part("Sleeve", armR, Mesh.Box(new Vector3(0.11f, 0.44f, 0.12f)), shawl, new Vector3(0f, -0.22f, 0f));
        Part("Hand", armR, Mesh.Box(new Vector3(0.09f, 0.09f, 0.09f)), skin, new Vector3(0f, -0.47f, 0f));
        Part("Cane", armR, Mesh.Cylinder(6, 0.025f, 1.0f), cane, new Vector3(0f, -0.95f, 0.04f));
        Part("Crook", armR, Mesh.Box(new Vector3(0.05f, 0.04f, 0.14f)), cane, new Vector3(0f, -0.45f, 0.06f));

        Transform head = Joint("Head", torso, new Vector3(0f, 0.62f, 0.03f));
        Part("Skull", head, Mesh.Box(new Vector3(0.32f, 0.36f, 0.32f)), skin, new Vector3(0f, 0.18f, 0f));
        Part("HairTop", head, Mesh.Box(new Vector3(0.34f, 0.1f, 0.34f)), hair, new Vector3(0f, 0.37f, -0.01f));
        Part("HairSides", head, Mesh.Box(new Vector3(0.35f, 0.18f, 0.2f)), hair, new Vector3(0f, 0.26f, -0.08f));
        // The bun sits low on the back of the head, its round face turned backwards.
        Transform bun = Joint("BunKnot", head, new Vector3(0f, 0.3f, -0.19f));
        bun.localEulerAngles = new Vector3(90f, 0f, 0f);
        Part("Bun", bun, Mesh.Cylinder(12, 0.12f, 0.1f), hair, Vector3.zero);
        var plate = new Mesh.ShapeBuilder();
        plate.Face(Vector3.zero, Vector3.forward, Vector3.up, 0.3f, 0.32f, 0f);
        Part("Face", head, plate.Build("Face"), face, new Vector3(0f, 0.17f, 0.165f));
        // Round spectacles stand off the face.
        var frames = new Material("Granny spectacles") { color = new Color(0.75f, 0.62f, 0.3f) };
        foreach (float x in new[] { -0.07f, 0.07f })
        {
            Transform lens = Joint("Lens", head, new Vector3(x, 0.2f, 0.18f));
            lens.localEulerAngles = new Vector3(90f, 0f, 0f);
            Part("Rim", lens, Mesh.Cylinder(10, 0.055f, 0.012f), frames, Vector3.zero);
        }
    }

    /// <summary>A wrinkled face: small eyes behind the spectacles, rosy cheeks and a thin, pursed mouth.</summary>
    private static Texture2D PaintFace()
    {
        var p = new Painter(64, 64, Skin);
        var dark = new Color(0.12f, 0.08f, 0.08f);
        var wrinkle = Skin * 0.78f;
        foreach (float x in new[] { 0.28f, 0.72f })
        {
            p.Ellipse(x, 0.6f, 0.1f, 0.08f, new Color(0.96f, 0.95f, 0.92f), 0.1f);
            p.Ellipse(x, 0.6f, 0.045f, 0.05f, dark, 0.2f);
            p.Line(new Vector2(x - 0.12f, 0.74f), new Vector2(x + 0.1f, 0.72f), 1.5f, Hair * 0.6f);
            p.Ellipse(x, 0.38f, 0.1f, 0.06f, new Color(0.92f, 0.58f, 0.55f, 0.6f), 0.5f);
        }
        p.Line(new Vector2(0.3f, 0.86f), new Vector2(0.7f, 0.86f), 1f, wrinkle);
        p.Line(new Vector2(0.34f, 0.81f), new Vector2(0.66f, 0.81f), 1f, wrinkle);
        p.Ellipse(0.5f, 0.45f, 0.06f, 0.08f, Skin * 0.88f, 0.2f);
        p.Line(new Vector2(0.4f, 0.24f), new Vector2(0.6f, 0.24f), 2f, new Color(0.55f, 0.25f, 0.3f));
        p.Line(new Vector2(0.36f, 0.28f), new Vector2(0.4f, 0.24f), 1f, wrinkle);
        p.Line(new Vector2(0.64f, 0.28f), new Vector2(0.6f, 0.24f), 1f, wrinkle);
        p.Vignette(0.2f, 0.12f, 64);
        return p.ToTexture("Granny face");
    }
}
