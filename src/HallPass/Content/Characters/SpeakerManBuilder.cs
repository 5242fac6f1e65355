/*
 * Describes a character with a horn for a head and builds his figure, two animations, a light
 * column and a spark burst. Record passes BuildModel, Clips and Attach on as methods to be called
 * later. Attach builds the column and the sparks directly under the character's root, beside the
 * animated model, and gives them to the SpeakerMan component together with the sounds and the
 * clips. The clips find their joints by path, so the names used in BuildModel and in Clips have to
 * stay the same.
 */
using HallPass.Content.Levels;
using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The speaker man: a lanky fellow in a mustard suit whose head is a loudspeaker horn, its black cone
/// facing forward. He runs with his arms pumping; screaming, he leans back and the horn shakes. A column
/// of pale light marks his arrival.
/// </summary>
public static class SpeakerManBuilder
{
    public const string CharacterId = "SpeakerMan";
    public const float Height = 2.2f;
    /// <summary>
    /// Moves the leg joints and the torso, but the trouser and shoe sizes are fixed numbers made
    /// for 0.95: the shoe's sole lies at -0.9 - 0.05. Change one and the others must follow, or the
    /// feet leave the floor.
    /// </summary>
    private const float HipHeight = 0.95f;
    private const float ShoulderHeight = 0.68f;

    private static readonly Color Suit = new(0.72f, 0.58f, 0.2f);
    private static readonly Color Trousers = new(0.2f, 0.18f, 0.16f);
    private static readonly Color Horn = new(0.78f, 0.78f, 0.8f);
    private static readonly Color Cone = new(0.06f, 0.06f, 0.07f);
    private static readonly Color Skin = new(0.86f, 0.7f, 0.58f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Height = Height,
        // Quicker than the chaser's stride at first, so a summoned man has a head start.
        StartSpeed = 6f,
        Figure = BuildModel,
        Clips = Clips,
        IdleSound = SoundNames.SpeakerManMusic,
        IdleOnWake = false,
        VoiceMaxDistance = 50f,
        Portrait = Portraits.SpeakerMan,
        Introduces = Things.SpeakerMan,
        RadarGroup = CharacterId,
        // The medium speaker works before the first wrong answer: he must be awake from the start.
        StandsOutside = true,
        Attach = Attach,
    };

    /// <summary>
    /// Builds the effects, then hands them over with the voice, agent, home node and sounds. No
    /// clip is started here; the component gets the animation and plays "run" or "scream" by name.
    /// </summary>
    private static Behaviour Attach(CharacterSetup setup)
    {
        Transform aura = BuildAura(setup.Root.transform);
        SpeakerMan man = setup.Root.AddComponent<SpeakerMan>();
        man.audioSource = setup.Voice;
        man.animationComponent = setup.Clips;
        man.seeker = setup.Agent;
        man.currentNode = setup.Home;
        man.aura = aura;
        man.particleSystem = BuildSparks(setup.Root.transform);
        man.screaming = SoundBank.Shared.Get(SoundNames.SpeakerManScreaming);
        man.die = SoundBank.Shared.Get(SoundNames.SpeakerManDie);
        man.summonSound = SoundBank.Shared.Get(SoundNames.SpeakerManSummon);
        return man;
    }

    /// <summary>A unit cylinder scaled by the summoning to a tall column; it gives off light and hides nothing.</summary>
    private static Transform BuildAura(Transform root)
    {
        var glow = new Material("Speaker man aura")
        {
            color = new Color(0.85f, 0.95f, 1f, 0.35f),
            emissionColor = new Color(0.6f, 0.8f, 1f),
            renderMode = RenderMode.Transparent,
            lit = false,
            doubleSided = true,
        };
        Transform aura = Joint("Aura", root, Vector3.zero);
        // One unit high and raised by half of that, so its foot is at the joint's origin. Scaling
        // the joint therefore stretches the column up from the floor instead of sinking half of
        // it.
        Part("Column", aura, Mesh.Cylinder(16, 0.5f, 1f), glow, new Vector3(0f, 0.5f, 0f));
        // Starts hidden; the component holds the transform and has to switch the object on before
        // the column can be seen.
        aura.gameObject.SetActive(false);
        return aura;
    }

    /// <summary>A ring of pale blue sparks thrown out and up from his chest.</summary>
    private static ParticleEffect BuildSparks(Transform root)
    {
        var holder = new GameObject("Sparks");
        holder.transform.SetParent(root, false);
        // Chest height: above the hips at 0.95 and below the shoulders at 0.95 + 0.68 = 1.63.
        holder.transform.localPosition = new Vector3(0f, 1.3f, 0f);
        ParticleEffect fx = holder.AddComponent<ParticleEffect>();
        fx.sharedMaterial = FlickeringLamp.SparkMaterial();
        fx.maxParticles = 48;
        // Kept below maxParticles, so a whole burst of 40 fits with room for 8 sparks left over
        // from an earlier one.
        fx.burst = 40;
        fx.lifetime = new Vector2(0.5f, 1.1f);
        fx.speed = new Vector2(2f, 4.5f);
        fx.direction = Vector3.up;
        fx.spreadAngle = 100f;
        fx.gravity = 3f;
        fx.startSize = 0.16f;
        fx.endSize = 0.04f;
        fx.startColor = new Color(0.8f, 0.92f, 1f, 1f);
        // Alpha runs from 1 to 0 over a spark's life, so sparks fade out while they shrink and do
        // not vanish at once.
        fx.endColor = new Color(0.35f, 0.55f, 1f, 0f);
        return fx;
    }

    /// <summary><c>run</c> swings legs and arms; <c>scream</c> leans back with the arms thrown up and the horn shaking.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        // Each arm swings against the leg on its own side: at time 0 the left leg is at -40 and
        // the left arm at 50. Torso and head hold one angle throughout, yet they are keyed,
        // because "scream" turns the same joints and its pose has to be replaced.
        yield return new AnimationClip("run", 0.5f, loop: true)
            .LocalEulerAngles("Model/LegL", (0f, new Vector3(-40f, 0f, 0f)), (0.25f, new Vector3(40f, 0f, 0f)), (0.5f, new Vector3(-40f, 0f, 0f)))
            .LocalEulerAngles("Model/LegR", (0f, new Vector3(40f, 0f, 0f)), (0.25f, new Vector3(-40f, 0f, 0f)), (0.5f, new Vector3(40f, 0f, 0f)))
            .LocalEulerAngles("Model/Torso", (0f, new Vector3(14f, 0f, 0f)), (0.5f, new Vector3(14f, 0f, 0f)))
            .LocalEulerAngles("Model/Torso/ArmL", (0f, new Vector3(50f, 0f, -5f)), (0.25f, new Vector3(-50f, 0f, -5f)), (0.5f, new Vector3(50f, 0f, -5f)))
            .LocalEulerAngles("Model/Torso/ArmR", (0f, new Vector3(-50f, 0f, 5f)), (0.25f, new Vector3(50f, 0f, 5f)), (0.5f, new Vector3(-50f, 0f, 5f)))
            .LocalEulerAngles("Model/Torso/Head", (0f, new Vector3(-8f, 0f, 0f)), (0.5f, new Vector3(-8f, 0f, 0f)));
        // Keys the same six joints as "run", with the legs held at zero so that they do not stay
        // frozen in mid-stride when he stops to scream. The head swings from one side to the other
        // and back in 0.2 seconds, five shakes a second.
        yield return new AnimationClip("scream", ScreamClipSeconds, loop: true)
            .LocalEulerAngles("Model/Torso", (0f, new Vector3(-14f, 0f, 0f)), (ScreamClipSeconds, new Vector3(-14f, 0f, 0f)))
            .LocalEulerAngles("Model/Torso/Head", (0f, new Vector3(-16f, -6f, 4f)), (0.1f, new Vector3(-20f, 6f, -4f)), (ScreamClipSeconds, new Vector3(-16f, -6f, 4f)))
            .LocalEulerAngles("Model/Torso/ArmL", (0f, new Vector3(0f, 0f, -150f)), (0.1f, new Vector3(0f, 0f, -160f)), (ScreamClipSeconds, new Vector3(0f, 0f, -150f)))
            .LocalEulerAngles("Model/Torso/ArmR", (0f, new Vector3(0f, 0f, 150f)), (0.1f, new Vector3(0f, 0f, 160f)), (ScreamClipSeconds, new Vector3(0f, 0f, 150f)))
            .LocalEulerAngles("Model/LegL", (0f, Vector3.zero), (ScreamClipSeconds, Vector3.zero))
            .LocalEulerAngles("Model/LegR", (0f, Vector3.zero), (ScreamClipSeconds, Vector3.zero));
    }

    /// <summary>
    /// The length of the scream loop and the time of its last keys. The middle keys are fixed at
    /// 0.1, so this must stay above 0.1 to keep the keys in order, and at 0.2 they fall exactly
    /// halfway.
    /// </summary>
    private const float ScreamClipSeconds = 0.2f;

    private static void BuildModel(Transform model)
    {
        var suit = new Material("Speaker man suit") { color = Suit };
        var trousers = new Material("Speaker man trousers") { color = Trousers };
        var horn = new Material("Speaker man horn") { color = Horn };
        var cone = new Material("Speaker man cone") { color = Cone };
        var skin = new Material("Speaker man hands") { color = Skin };
        var shoes = new Material("Speaker man shoes") { color = new Color(0.08f, 0.06f, 0.05f) };

        foreach ((string name, float x) in new[] { ("LegL", -0.13f), ("LegR", 0.13f) })
        {
            Transform leg = Joint(name, model, new Vector3(x, HipHeight, 0f));
            Part("Trouser", leg, Mesh.Box(new Vector3(0.16f, 0.88f, 0.18f)), trousers, new Vector3(0f, -0.44f, 0f));
            Part("Shoe", leg, Mesh.Box(new Vector3(0.17f, 0.1f, 0.3f)), shoes, new Vector3(0f, -0.9f, 0.06f));
        }

        Transform torso = Joint("Torso", model, new Vector3(0f, HipHeight, 0f));
        Part("Jacket", torso, Mesh.Box(new Vector3(0.5f, 0.72f, 0.28f)), suit, new Vector3(0f, 0.36f, 0f));
        // Borrows the black of the horn's cone, so recolouring the cone recolours the tie.
        Part("Tie", torso, Mesh.Box(new Vector3(0.07f, 0.4f, 0.02f)), cone, new Vector3(0f, 0.45f, 0.15f));
        foreach ((string name, float x) in new[] { ("ArmL", -0.31f), ("ArmR", 0.31f) })
        {
            // The joint is at the shoulder and sleeve and hand hang below it, so a turn swings the
            // whole arm from its top end.
            Transform arm = Joint(name, torso, new Vector3(x, ShoulderHeight, 0f));
            Part("Sleeve", arm, Mesh.Box(new Vector3(0.13f, 0.66f, 0.14f)), suit, new Vector3(0f, -0.33f, 0f));
            Part("Hand", arm, Mesh.Box(new Vector3(0.11f, 0.13f, 0.11f)), skin, new Vector3(0f, -0.72f, 0f));
        }

        // The head: a neck post, a driver box, and a horn that widens forward to the black cone.
        Transform head = Joint("Head", torso, new Vector3(0f, 0.74f, 0f));
        Part("Neck", head, Mesh.Cylinder(8, 0.06f, 0.12f), horn, new Vector3(0f, 0.06f, 0f));
        Part("Driver", head, Mesh.Box(new Vector3(0.24f, 0.24f, 0.22f)), horn, new Vector3(0f, 0.24f, -0.08f));
        Transform bell = Joint("Bell", head, new Vector3(0f, 0.24f, 0f));
        // Cylinders stand along y; this quarter turn lays them along z, so inside the bell a
        // larger y means further forward. Being a child of the head, the bell shakes with it.
        bell.localEulerAngles = new Vector3(90f, 0f, 0f);
        (float radius, float height, float along)[] rings = { (0.14f, 0.1f, 0.05f), (0.2f, 0.1f, 0.15f), (0.27f, 0.1f, 0.25f), (0.34f, 0.06f, 0.33f) };
        // The rings sit end to end, each wider than the last: they cover 0 to 0.1, 0.1 to 0.2, 0.2
        // to 0.3 and 0.3 to 0.36. A changed height needs new centres after it, or gaps open in the
        // horn.
        foreach ((float radius, float height, float along) in rings)
            Part("Ring", bell, Mesh.Cylinder(16, radius, height), horn, new Vector3(0f, along, 0f));
        // Lies directly on the mouth at 0.36. Its radius of 0.3 against the last ring's 0.34
        // leaves a pale rim of 0.04, and the dust cap reaches 0.01 further out so that it shows in
        // front of the black.
        Part("Cone", bell, Mesh.Cylinder(16, 0.3f, 0.01f), cone, new Vector3(0f, 0.365f, 0f));
        Part("Dust cap", bell, Mesh.Cylinder(12, 0.08f, 0.02f), horn, new Vector3(0f, 0.37f, 0f));
    }
}
