/*
 * Builds an ally character from boxes and cylinders and describes him in one static record, whose
 * delegates do the work: BuildModel makes the figure, Crew.Clips the animation and Attach the
 * behaviour. BuildModel gets a body from Crew.Body and hangs the camcorder on the neck joint it
 * returns. Attach lets Crew.Wire set the fields common to allies, then adds the voice, the sounds
 * and a safe room marker. The clips address joints by path, such as Model/Torso/Neck/Head, so
 * joint names and rest positions must change in the builders and the clips together.
 */
using HallPass.Content.Levels;
using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The camera man: a lanky fellow in a grey jumpsuit whose head is a camcorder, lens forward, red light
/// on. He runs with swinging arms and stands filming with the camcorder tilted down at the player.
/// </summary>
public static class CameraManBuilder
{
    public const string CharacterId = "CameraMan";

    private static readonly Color Suit = new(0.6f, 0.62f, 0.66f);
    private static readonly Color Boots = new(0.12f, 0.11f, 0.1f);
    private static readonly Color Gloves = new(0.2f, 0.2f, 0.22f);
    private static readonly Color Casing = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Glass = new(0.18f, 0.3f, 0.45f);
    private static readonly Color RecordLight = new(0.95f, 0.1f, 0.08f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Figure = BuildModel,
        Clips = Crew.Clips,
        IdleSound = SoundNames.CameraManWhirr,
        // The whirr starts in his own start step, from the top.
        IdleOnWake = false,
        VoiceMaxDistance = 25f,
        // When he first spots the player he brings up the principal's introduction: he films for him.
        Introduces = Things.Principal,
        RadarGroup = CharacterId,
        Attach = Attach,
    };

    private static Behaviour Attach(CharacterSetup setup)
    {
        CameraMan man = setup.Root.AddComponent<CameraMan>();
        Crew.Wire(man, setup);
        man.audioSource = setup.Voice;
        man.animationComponent = setup.Clips;
        man.die = SoundBank.Shared.Get(SoundNames.CameraManDie);
        man.dontRunning = SoundBank.Shared.Get(SoundNames.CameraManDontRunning);
        man.catched = SoundBank.Shared.Get(SoundNames.CameraManCatched);
        // Falls back step by step: the level's "safeRoom" spot, else his home node, else where his
        // root stands now, so there is a position even when the level names neither.
        Vector3 safe = setup.RoomSpot("safeRoom") ?? setup.Home?.transform.position ?? setup.Root.transform.position;
        // A marker of its own, so it stays put while he walks.
        var marker = new GameObject("CameraMan safe room");
        // Made a sibling of his root, not a child, because a child would move with him. With no
        // parent to share, the marker stays without one.
        if (setup.Root.transform.parent is { } parent) marker.transform.SetParent(parent, false);
        // Set in world space and after the parenting, so the parent's own transform does not shift
        // the spot.
        marker.transform.position = safe;
        man.safeRoom = marker.transform;
        return man;
    }

    private static void BuildModel(Transform model)
    {
        var suit = new Material("Camera man suit") { color = Suit };
        var boots = new Material("Camera man boots") { color = Boots };
        var gloves = new Material("Camera man gloves") { color = Gloves };
        Transform neck = Crew.Body(model, suit, suit, boots, gloves, shoulders: 0.5f);

        var casing = new Material("Camcorder casing") { color = Casing };
        var glass = new Material("Camcorder lens") { color = Glass };
        var light = new Material("Camcorder light") { color = RecordLight, emissionColor = RecordLight };
        // The name matters: the idle clip tilts Model/Torso/Neck/Head. The joint rests at 0.9 +
        // 0.62 + 0.08 = 1.6 above the model's origin.
        Transform head = Joint("Head", neck, new Vector3(0f, 0.08f, 0f));
        Part("Camcorder", head, Mesh.Box(new Vector3(0.34f, 0.36f, 0.52f)), casing, new Vector3(0f, 0.2f, 0f));
        Part("Handle", head, Mesh.Box(new Vector3(0.08f, 0.06f, 0.4f)), casing, new Vector3(0f, 0.41f, 0f));
        Part("Viewfinder", head, Mesh.Box(new Vector3(0.1f, 0.12f, 0.16f)), casing, new Vector3(-0.2f, 0.28f, -0.12f));
        // The lens barrel points forward: a cylinder laid on its side.
        Transform lens = Joint("Lens", head, new Vector3(0f, 0.2f, 0.3f));
        // A quarter turn about X lays the cylinder's upright axis along forward, so the glass's
        // 0.075 offset in local y puts it at the front end of the barrel.
        lens.localEulerAngles = new Vector3(90f, 0f, 0f);
        Part("Barrel", lens, Mesh.Cylinder(16, 0.13f, 0.14f), casing, Vector3.zero);
        Part("Glass", lens, Mesh.Cylinder(16, 0.1f, 0.02f), glass, new Vector3(0f, 0.075f, 0f));
        // The casing's front is at z 0.26 (half of 0.52); the light spans 0.25 to 0.28, so it
        // shows 0.02 proud of it.
        Part("Light", head, Mesh.Box(new Vector3(0.05f, 0.05f, 0.03f)), light, new Vector3(0.12f, 0.32f, 0.265f));
    }
}

/// <summary>What the camera man and the camera woman share: the body, its wiring and the run and idle clips.</summary>
internal static class Crew
{
    public static void Wire(NpcAlly ally, CharacterSetup setup)
    {
        ally.seeker = setup.Agent;
        // Without a home node the ally keeps whatever currentNode it already has.
        if (setup.Home is not null) ally.currentNode = setup.Home;
        ally.particleSystem = StruckBurst(setup.Root.transform);
    }

    /// <summary>The puff of grey dust and sparks where the chaser strikes an ally.</summary>
    public static ParticleEffect StruckBurst(Transform root)
    {
        var puff = new GameObject("Struck burst");
        puff.transform.SetParent(root, false);
        puff.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        ParticleEffect fx = puff.AddComponent<ParticleEffect>();
        fx.sharedMaterial = FlickeringLamp.SparkMaterial();
        // The cap stays above the burst of 36, so one whole burst fits.
        fx.maxParticles = 40;
        fx.burst = 36;
        fx.lifetime = new Vector2(0.4f, 0.9f);
        fx.speed = new Vector2(1.5f, 4f);
        fx.direction = Vector3.up;
        fx.spreadAngle = 180f;
        fx.gravity = 4f;
        fx.startSize = 0.22f;
        fx.endSize = 0.05f;
        fx.startColor = new Color(1f, 0.9f, 0.6f, 1f);
        // Alpha ends at 0, so each particle fades out as it shrinks.
        fx.endColor = new Color(0.5f, 0.5f, 0.55f, 0f);
        return fx;
    }

    /// <summary>Legs, torso and arms; returns the neck joint the head goes on.</summary>
    public static Transform Body(Transform model, Material top, Material legs, Material shoes, Material hands, float shoulders)
    {
        foreach ((string name, float x) in new[] { ("LegL", -0.12f), ("LegR", 0.12f) })
        {
            // The joint sits at the hip and the parts hang below it, so turning it swings the
            // whole leg. The shoe's centre is at 0.9 - 0.85 = 0.05 and it is 0.1 high, which puts
            // the sole at 0.
            Transform leg = Joint(name, model, new Vector3(x, 0.9f, 0f));
            Part("Leg", leg, Mesh.Box(new Vector3(0.16f, 0.82f, 0.18f)), legs, new Vector3(0f, -0.41f, 0f));
            Part("Shoe", leg, Mesh.Box(new Vector3(0.18f, 0.1f, 0.3f)), shoes, new Vector3(0f, -0.85f, 0.05f));
        }
        Transform torso = Joint("Torso", model, new Vector3(0f, 0.9f, 0f));
        Part("Chest", torso, Mesh.Box(new Vector3(shoulders, 0.62f, 0.26f)), top, new Vector3(0f, 0.31f, 0f));
        // Half the chest plus 0.07 clears the 0.12 wide sleeve: with shoulders of 0.5 the arm is
        // at 0.32 and its inner side at 0.26, just outside the chest's 0.25.
        foreach ((string name, float x) in new[] { ("ArmL", -(shoulders / 2f + 0.07f)), ("ArmR", shoulders / 2f + 0.07f) })
        {
            Transform arm = Joint(name, torso, new Vector3(x, 0.58f, 0f));
            Part("Sleeve", arm, Mesh.Box(new Vector3(0.12f, 0.58f, 0.13f)), top, new Vector3(0f, -0.29f, 0f));
            Part("Hand", arm, Mesh.Box(new Vector3(0.12f, 0.13f, 0.12f)), hands, new Vector3(0f, -0.64f, 0f));
        }
        // 0.62 is the top of the chest box, which starts at the torso joint.
        return Joint("Neck", torso, new Vector3(0f, 0.62f, 0f));
    }

    /// <summary><c>run</c> swings arms and legs in turn; <c>idle</c> breathes and tilts the head down a little.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        // A negative X angle swings a hanging limb forward.
        Vector3 fwd = new(-40f, 0f, 0f), back = new(40f, 0f, 0f);
        // Each arm moves with the opposite leg, and first and last keys match so the loop has no
        // jump. The torso rises twice a cycle, at 0.15 and 0.45, when the legs pass each other;
        // its keys repeat the 0.9 rest height from Body.
        yield return new AnimationClip("run", 0.6f, loop: true)
            .LocalEulerAngles("Model/LegL", (0f, fwd), (0.3f, back), (0.6f, fwd))
            .LocalEulerAngles("Model/LegR", (0f, back), (0.3f, fwd), (0.6f, back))
            .LocalEulerAngles("Model/Torso/ArmL", (0f, back), (0.3f, fwd), (0.6f, back))
            .LocalEulerAngles("Model/Torso/ArmR", (0f, fwd), (0.3f, back), (0.6f, fwd))
            .LocalEulerAngles("Model/Torso", (0f, new Vector3(8f, 0f, 0f)), (0.6f, new Vector3(8f, 0f, 0f)))
            .LocalPosition("Model/Torso", (0f, new Vector3(0f, 0.9f, 0f)), (0.15f, new Vector3(0f, 0.95f, 0f)), (0.3f, new Vector3(0f, 0.9f, 0f)),
                (0.45f, new Vector3(0f, 0.95f, 0f)), (0.6f, new Vector3(0f, 0.9f, 0f)));
        // Keys all the joints that run moves, even those held still, so no limb or lean depends on
        // the pose run left. The arms are held forward at -50 while the head pans 6 degrees to
        // each side.
        yield return new AnimationClip("idle", 2f, loop: true)
            .LocalEulerAngles("Model/LegL", (0f, Vector3.zero), (2f, Vector3.zero))
            .LocalEulerAngles("Model/LegR", (0f, Vector3.zero), (2f, Vector3.zero))
            .LocalEulerAngles("Model/Torso/ArmL", (0f, new Vector3(-50f, 0f, 0f)), (2f, new Vector3(-50f, 0f, 0f)))
            .LocalEulerAngles("Model/Torso/ArmR", (0f, new Vector3(-50f, 0f, 0f)), (2f, new Vector3(-50f, 0f, 0f)))
            .LocalEulerAngles("Model/Torso", (0f, Vector3.zero), (2f, Vector3.zero))
            .LocalPosition("Model/Torso", (0f, new Vector3(0f, 0.9f, 0f)), (1f, new Vector3(0f, 0.92f, 0f)), (2f, new Vector3(0f, 0.9f, 0f)))
            .LocalEulerAngles("Model/Torso/Neck/Head", (0f, new Vector3(12f, -6f, 0f)), (1f, new Vector3(14f, 6f, 0f)), (2f, new Vector3(12f, -6f, 0f)));
    }
}
