/*
 * Defines First Prize: his character record, behaviour wiring, two animation clips, wheelchair
 * figure and introduction picture. Record stores BuildModel, Clips, Portrait and Attach as
 * delegates to be run later. BuildModel creates the joints that the clips address by path, so
 * those names and resting angles are tied to Clips. PaintFeatures draws the same expression for
 * the model's face texture and for the portrait, at different scales.
 */
using HallPass.Content.Sounds;
using HallPass.Core.Items;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using Slate.UI;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// First Prize: a big soft fellow in a blue jumper with a prize rosette pinned on, sitting in a steel
/// wheelchair, his long arms held out for a hug and a beaming face. The big wheels turn as he rolls; for
/// the hug his arms close round the player.
/// </summary>
public static class FirstPrizeBuilder
{
    public const string CharacterId = "FirstPrize";
    public const float Height = 1.9f;
    /// <summary>
    /// Used both as the wheels' size and as the height of their axles, so the tyres touch y = 0
    /// whatever the value.
    /// </summary>
    private const float WheelRadius = 0.42f;
    /// <summary>
    /// The seat, back, frame, handles, arm rests and rider are placed from this height. The foot
    /// plate, foot bar and casters have fixed heights, so changing it alters the room left for the
    /// legs.
    /// </summary>
    private const float SeatHeight = 0.62f;
    /// <summary>
    /// Distance from the middle to each wheel. With a tyre 0.06 thick the inner face lies at 0.37,
    /// exactly the half width of the 0.74 frame.
    /// </summary>
    private const float WheelSpread = 0.4f;

    private static readonly Color Steel = new(0.62f, 0.65f, 0.7f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Cushion = new(0.24f, 0.26f, 0.3f);
    private static readonly Color Jumper = new(0.22f, 0.38f, 0.72f);
    private static readonly Color Skin = new(0.9f, 0.76f, 0.62f);
    private static readonly Color Gold = new(0.95f, 0.78f, 0.18f);
    private static readonly Color Ribbon = new(0.82f, 0.16f, 0.16f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Height = Height,
        BodyRadius = 0.55f,
        StartSpeed = 8f,
        Figure = BuildModel,
        Clips = Clips,
        VoiceMaxDistance = 40f,
        AcceptsItems = true,
        Portrait = Portrait,
        Introduces = Things.FirstPrize,
        RadarGroup = CharacterId,
        // He listens for the first wrong answer from his start.
        StandsOutside = true,
        Attach = Attach,
    };

    /// <summary>
    /// Hands the new component its clip player, voice, agent, home node and sounds. It starts no
    /// clip here. The body radius is read from the record, which keeps the figure of 0.55 in one
    /// place.
    /// </summary>
    private static Behaviour Attach(CharacterSetup setup)
    {
        FirstPrize chair = setup.Root.AddComponent<FirstPrize>();
        chair.animationPlayer = setup.Clips;
        chair.audioSource = setup.Voice;
        chair.seeker = setup.Agent;
        chair.currentNode = setup.Home;
        chair.bodyRadius = setup.Record.BodyRadius;
        // The item kinds are combined as flags, so this one value accepts either of the two.
        chair.acceptItemType = ItemIdentity.Soda | ItemIdentity.Scissors;
        SoundBank bank = SoundBank.Shared;
        chair.see = bank.Get(SoundNames.FirstPrizeSee);
        chair.cum = bank.Get(SoundNames.FirstPrizeCum);
        chair.hug = bank.Get(SoundNames.FirstPrizeHug);
        return chair;
    }

    /// <summary><c>drive</c> turns the wheels and sways the rider, <c>hug</c> closes his arms and leans him in.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        // Arms are modelled hanging straight down; -80 degrees about x lifts them almost level,
        // pointing forward. The keys below add their changes to this pose.
        Vector3 open = new(-80f, 0f, 0f);
        // The wheel keys are 120 degrees apart, less than half a turn, which leaves no doubt about
        // the direction between two keys. The last key, 360, looks the same as 0, so the loop is
        // seamless. The arms' sideways angle of 20 degrees repeats the resting pose from
        // BuildModel.
        yield return new AnimationClip("drive", 0.9f, loop: true)
            .LocalEulerAngles("Model/WheelL", (0f, Vector3.zero), (0.3f, new Vector3(120f, 0f, 0f)), (0.6f, new Vector3(240f, 0f, 0f)), (0.9f, new Vector3(360f, 0f, 0f)))
            .LocalEulerAngles("Model/WheelR", (0f, Vector3.zero), (0.3f, new Vector3(120f, 0f, 0f)), (0.6f, new Vector3(240f, 0f, 0f)), (0.9f, new Vector3(360f, 0f, 0f)))
            .LocalEulerAngles("Model/Rider", (0f, new Vector3(0f, 0f, -3f)), (0.45f, new Vector3(0f, 0f, 3f)), (0.9f, new Vector3(0f, 0f, -3f)))
            .LocalEulerAngles("Model/Rider/ArmL", (0f, open + new Vector3(0f, -20f, 0f)), (0.45f, open + new Vector3(-8f, -20f, 0f)), (0.9f, open + new Vector3(0f, -20f, 0f)))
            .LocalEulerAngles("Model/Rider/ArmR", (0f, open + new Vector3(0f, 20f, 0f)), (0.45f, open + new Vector3(-8f, 20f, 0f)), (0.9f, open + new Vector3(0f, 20f, 0f)));
        // The arms' sideways angle changes sign against "drive": the left goes from -20 to between
        // 35 and 45, and the right mirrors it, so the hands cross inward in front of him. The
        // wheels have no keys here, so this clip does not turn them.
        yield return new AnimationClip("hug", 1.2f, loop: true)
            .LocalEulerAngles("Model/Rider", (0f, new Vector3(12f, 0f, 0f)), (0.6f, new Vector3(16f, 0f, 0f)), (1.2f, new Vector3(12f, 0f, 0f)))
            .LocalEulerAngles("Model/Rider/ArmL", (0f, open + new Vector3(0f, 35f, 0f)), (0.6f, open + new Vector3(0f, 45f, 0f)), (1.2f, open + new Vector3(0f, 35f, 0f)))
            .LocalEulerAngles("Model/Rider/ArmR", (0f, open + new Vector3(0f, -35f, 0f)), (0.6f, open + new Vector3(0f, -45f, 0f)), (1.2f, open + new Vector3(0f, -35f, 0f)));
    }

    /// <summary>
    /// "WheelL", "WheelR", "Rider", "ArmL" and "ArmR" are the joints the clips look up; renaming or
    /// re-parenting one breaks its path. The names of the parts under them are not used by the
    /// clips.
    /// </summary>
    private static void BuildModel(Transform model)
    {
        var steel = new Material("First prize steel") { color = Steel };
        var tyre = new Material("First prize tyre") { color = Tyre };
        var cushion = new Material("First prize cushion") { color = Cushion };
        var jumper = new Material("First prize jumper") { color = Jumper };
        var skin = new Material("First prize skin") { color = Skin };
        var gold = new Material("First prize rosette") { color = Gold };
        var ribbon = new Material("First prize ribbon") { color = Ribbon };
        var face = new Material("First prize face") { mainTexture = PaintFace(64) };

        // The chair: frame, seat, back, foot plate, push handles and small casters in front.
        Transform chair = Joint("Chair", model, Vector3.zero);
        Part("Seat", chair, Mesh.Box(new Vector3(0.7f, 0.1f, 0.6f)), cushion, new Vector3(0f, SeatHeight, -0.05f));
        Part("Back", chair, Mesh.Box(new Vector3(0.7f, 0.6f, 0.06f)), cushion, new Vector3(0f, SeatHeight + 0.35f, -0.36f));
        Part("Frame", chair, Mesh.Box(new Vector3(0.74f, 0.05f, 0.7f)), steel, new Vector3(0f, SeatHeight - 0.1f, -0.05f));
        Part("Handles", chair, Mesh.Box(new Vector3(0.74f, 0.05f, 0.05f)), steel, new Vector3(0f, SeatHeight + 0.68f, -0.42f));
        Part("Foot plate", chair, Mesh.Box(new Vector3(0.5f, 0.04f, 0.22f)), steel, new Vector3(0f, 0.16f, 0.42f));
        Part("Foot bar", chair, Mesh.Box(new Vector3(0.05f, 0.42f, 0.05f)), steel, new Vector3(0f, 0.36f, 0.3f));
        foreach (float side in new[] { -1f, 1f })
        {
            // A caster is 0.14 high and centred at 0.07, so it stands on the floor like the big
            // wheels.
            Part(side < 0 ? "Caster L" : "Caster R", chair, Mesh.Box(new Vector3(0.05f, 0.14f, 0.14f)), tyre, new Vector3(0.28f * side, 0.07f, 0.36f));
            Part(side < 0 ? "Arm rest L" : "Arm rest R", chair, Mesh.Box(new Vector3(0.06f, 0.05f, 0.5f)), cushion, new Vector3(0.36f * side, SeatHeight + 0.22f, -0.05f));
        }

        // The big wheels, each a tyre, a steel hub and two spokes, so the turn shows.
        foreach ((string name, float side) in new[] { ("WheelL", -1f), ("WheelR", 1f) })
        {
            Transform wheel = Joint(name, model, new Vector3(WheelSpread * side, WheelRadius, -0.1f));
            // The clips overwrite the wheel joint's angles, so the quarter turn that lays the
            // cylinders along the axle needs a joint of its own. Put on the wheel joint, it would
            // be lost as soon as "drive" plays.
            Transform tyreTurn = Joint("Tyre", wheel, Vector3.zero);
            tyreTurn.localEulerAngles = new Vector3(0f, 0f, 90f);
            Part("Rim", tyreTurn, Mesh.Cylinder(18, WheelRadius, 0.06f), tyre, Vector3.zero);
            // Slightly thicker than the tyre, 0.07 against 0.06, so the steel disc stands out on
            // both faces instead of being buried in the rubber.
            Part("Hub", tyreTurn, Mesh.Cylinder(10, WheelRadius * 0.78f, 0.07f), steel, Vector3.zero);
            // The spokes hang on the wheel joint itself, not the tilted one, so their 0.09
            // thickness lies along the axle and exceeds the hub's. They cross at right angles and
            // are 0.672 long, inside the wheel's 0.84 diameter.
            Part("Spoke A", wheel, Mesh.Box(new Vector3(0.09f, WheelRadius * 1.6f, 0.05f)), tyre, new Vector3(0.01f * side, 0f, 0f));
            Part("Spoke B", wheel, Mesh.Box(new Vector3(0.09f, 0.05f, WheelRadius * 1.6f)), tyre, new Vector3(0.01f * side, 0f, 0f));
        }

        // The rider: a round body on the seat, short legs on the foot plate, long reaching arms.
        Transform rider = Joint("Rider", model, new Vector3(0f, SeatHeight + 0.05f, -0.1f));
        Part("Belly", rider, Mesh.Cylinder(12, 0.3f, 0.62f), jumper, new Vector3(0f, 0.32f, 0.02f));
        Part("Thighs", rider, Mesh.Box(new Vector3(0.5f, 0.18f, 0.46f)), jumper, new Vector3(0f, 0.04f, 0.25f));
        // The lower end is 0.48 below the rider's origin at 0.67, so at 0.19, just above the foot
        // plate's top at 0.18.
        Part("Shins", rider, Mesh.Box(new Vector3(0.44f, 0.48f, 0.16f)), cushion, new Vector3(0f, -0.24f, 0.46f));
        // The belly is round: at x = 0.12 its surface lies at about z = 0.295, which is where the
        // back of this 0.03 thick box begins. Moving the rosette sideways calls for a new depth.
        Part("Rosette", rider, Mesh.Box(new Vector3(0.2f, 0.2f, 0.03f)), gold, new Vector3(0.12f, 0.48f, 0.31f));
        Part("Ribbon L", rider, Mesh.Box(new Vector3(0.05f, 0.16f, 0.02f)), ribbon, new Vector3(0.09f, 0.32f, 0.31f));
        Part("Ribbon R", rider, Mesh.Box(new Vector3(0.05f, 0.16f, 0.02f)), ribbon, new Vector3(0.16f, 0.32f, 0.31f));
        Part("Neck", rider, Mesh.Cylinder(8, 0.1f, 0.1f), skin, new Vector3(0f, 0.67f, 0f));
        Part("Skull", rider, Mesh.Box(new Vector3(0.46f, 0.42f, 0.4f)), skin, new Vector3(0f, 0.92f, 0f));
        Part("Cap", rider, Mesh.Box(new Vector3(0.48f, 0.08f, 0.42f)), ribbon, new Vector3(0f, 1.15f, 0f));
        Part("Peak", rider, Mesh.Box(new Vector3(0.36f, 0.03f, 0.18f)), ribbon, new Vector3(0f, 1.12f, 0.27f));
        // The face is a single flat panel at z = 0.202, just in front of the skull's surface at
        // 0.2; on the same plane the two would flicker. It is a little smaller than the skull, and
        // its texture starts from the same skin colour.
        var plate = new Mesh.ShapeBuilder();
        plate.Face(Vector3.zero, Vector3.forward, Vector3.up, 0.42f, 0.38f, 0f);
        Part("Face", rider, plate.Build("Face"), face, new Vector3(0f, 0.92f, 0.202f));
        // The side, -1 or 1, mirrors the shoulder and the outward turn. These angles equal the
        // first arm keys of "drive", so starting that clip does not make the arms jump.
        foreach ((string name, float side) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            Transform arm = Joint(name, rider, new Vector3(0.34f * side, 0.56f, 0f));
            arm.localEulerAngles = new Vector3(-80f, 20f * side, 0f);
            Part("Sleeve", arm, Mesh.Box(new Vector3(0.13f, 0.75f, 0.13f)), jumper, new Vector3(0f, -0.37f, 0f));
            Part("Hand", arm, Mesh.Box(new Vector3(0.15f, 0.17f, 0.1f)), skin, new Vector3(0f, -0.82f, 0f));
        }
    }

    /// <summary>His introduction picture: the rider in his chair, arms wide, rosette on his chest.</summary>
    public static Sprite Portrait()
    {
        // Coordinates are fractions of the picture with y pointing up. Later shapes cover earlier
        // ones, so the order runs from the wheels through the body and arms to the head, cap and
        // features.
        Painter p = Portraits.Backdrop(new Color(0.2f, 0.35f, 0.5f));
        var dark = new Color(0.05f, 0.05f, 0.06f);
        foreach (float x in new[] { 0.22f, 0.78f })
        {
            // Three ellipses on one centre, from large to small, leave a tyre ring, a steel disc
            // and a dark axle; drawn the other way round, only the tyre would be seen.
            p.Ellipse(x, 0.2f, 0.17f, 0.19f, Tyre, 0.05f);
            p.Ellipse(x, 0.2f, 0.12f, 0.14f, Steel, 0.05f);
            p.Ellipse(x, 0.2f, 0.04f, 0.045f, dark, 0.1f);
        }
        p.Rect(0.27f, 0.06f, 0.73f, 0.48f, Jumper);
        p.Line(new Vector2(0.3f, 0.42f), new Vector2(0.04f, 0.62f), 7f, Jumper);
        p.Line(new Vector2(0.7f, 0.42f), new Vector2(0.96f, 0.62f), 7f, Jumper);
        p.Ellipse(0.04f, 0.63f, 0.04f, 0.045f, Skin, 0.1f);
        p.Ellipse(0.96f, 0.63f, 0.04f, 0.045f, Skin, 0.1f);
        p.Ellipse(0.6f, 0.36f, 0.07f, 0.075f, Gold, 0.05f);
        p.Ellipse(0.6f, 0.36f, 0.035f, 0.04f, Ribbon, 0.1f);
        p.Ellipse(0.5f, 0.66f, 0.19f, 0.18f, Skin, 0.04f);
        // The head reaches up to 0.84, so a band from 0.79 to 0.85 covers its crown.
        p.Rect(0.3f, 0.79f, 0.7f, 0.85f, Ribbon);
        // The scale equals the head's half width, so the features keep their proportions on it.
        // PaintFace passes 0.5 for the same reason: there the face fills the whole texture.
        PaintFeatures(p, 0.5f, 0.66f, 0.19f);
        return Portraits.Finish(p, "First Prize");
    }

    private static Texture2D PaintFace(int size)
    {
        var p = new Painter(size, size, Skin);
        PaintFeatures(p, 0.5f, 0.5f, 0.5f);
        p.Vignette(0.15f, 0.05f, size);
        return p.ToTexture("First prize face");
    }

    /// <summary>Happy squeezed-shut eyes, pink cheeks and a huge open smile, around (cx, cy) at scale s.</summary>
    private static void PaintFeatures(Painter p, float cx, float cy, float s)
    {
        var dark = new Color(0.08f, 0.05f, 0.05f);
        // Line width is not a fraction of the picture like the coordinates, so it is scaled
        // separately. The face texture gets 0.5 × 8 = 4 and the portrait 0.19 × 8 = 1.52, barely
        // above the floor of 1.5 that keeps small faces' strokes visible.
        float line = Math.Max(1.5f, s * 8f);
        foreach (float dx in new[] { -0.38f, 0.38f })
        {
            // Two strokes meet at a peak, making an upturned V for a shut, smiling eye. On the
            // face texture the left one goes from (0.23, 0.6) up to (0.31, 0.66) and down to
            // (0.39, 0.6).
            p.Line(new Vector2(cx + (dx - 0.16f) * s, cy + 0.2f * s), new Vector2(cx + dx * s, cy + 0.32f * s), line, dark);
            p.Line(new Vector2(cx + dx * s, cy + 0.32f * s), new Vector2(cx + (dx + 0.16f) * s, cy + 0.2f * s), line, dark);
            // The factor 1.15 pushes the cheek slightly further out than the eye above it.
            p.Ellipse(cx + dx * s * 1.15f, cy - 0.08f * s, 0.14f * s, 0.09f * s, new Color(0.95f, 0.55f, 0.5f), 0.5f);
        }
        // The mouth goes down first, then the teeth near its top and the tongue near its bottom,
        // since both have to lie over the dark red. At scale 0.5 around 0.5 the mouth spans
        // heights 0.18 to 0.44 and the teeth 0.38 to 0.42.
        p.Ellipse(cx, cy - 0.38f * s, 0.46f * s, 0.26f * s, new Color(0.45f, 0.08f, 0.1f), 0.08f);
        p.Rect(cx - 0.36f * s, cy - 0.24f * s, cx + 0.36f * s, cy - 0.16f * s, new Color(0.96f, 0.95f, 0.9f));
        p.Ellipse(cx, cy - 0.5f * s, 0.2f * s, 0.1f * s, new Color(0.85f, 0.4f, 0.45f), 0.2f);
    }
}
