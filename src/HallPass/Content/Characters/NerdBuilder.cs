/*
 * Defines one walking character as a record whose delegates build, animate and wire it. BuildModel
 * hangs meshed parts on named joints, and Clips yields tracks that find those joints by path, such
 * as Model/LegL, so a joint renamed or moved in one must change in the other. PaintFace draws the
 * texture for the flat plate on the front of the head. Attach adds the Nerd component to the
 * finished object, gives it its node and sounds, and starts the walk clip by name.
 */
using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The nerd: a skinny kid in a green sweater vest with big round glasses and a buck-toothed grin, who
/// giggles to himself and walks right up to your face.
/// </summary>
public static class NerdBuilder
{
    public const string CharacterId = "Nerd";

    /// <summary>
    /// Used for the skin material and as the background of the painted face, so head and face plate
    /// start from the same tone.
    /// </summary>
    private static readonly Color Skin = new(0.93f, 0.8f, 0.7f);
    private static readonly Color Vest = new(0.3f, 0.5f, 0.3f);
    private static readonly Color Shirt = new(0.9f, 0.9f, 0.85f);
    private static readonly Color Trousers = new(0.45f, 0.38f, 0.28f);
    private static readonly Color Hair = new(0.35f, 0.22f, 0.1f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Height = 1.6f,
        BodyRadius = 0.3f,
        StartSpeed = 4f,
        Figure = BuildModel,
        Clips = Clips,
        VoiceMaxDistance = 30f,
        AcceptsItems = true,
        RadarGroup = "Nerd",
        // He harasses from the level's start, not from the first wrong answer.
        StandsOutside = true,
        Attach = Attach,
    };

    /// <summary>
    /// Without a home node, currentNode keeps whatever the component itself starts with; the voice
    /// and sounds are set either way.
    /// </summary>
    private static Behaviour Attach(CharacterSetup setup)
    {
        Nerd nerd = setup.Root.AddComponent<Nerd>();
        if (setup.Home is not null) nerd.currentNode = setup.Home;
        nerd.audioSource = setup.Voice;
        nerd.eh = SoundBank.Shared.Get(SoundNames.NerdEh);
        nerd.laugh = SoundBank.Shared.Get(SoundNames.NerdLaugh);
        // The name must match the clip yielded by Clips; a setup with no clip player simply skips
        // this.
        setup.Clips?.Play("walk");
        return nerd;
    }

    /// <summary><c>walk</c>: a quick, bouncy stride with swinging arms.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        // Each arm swings against the leg on its own side, so left arm and right leg go forward
        // together.
        Vector3 fwd = new(30f, 0f, 0f), back = new(-30f, 0f, 0f);
        // Tracks end on the pose they began with, so the loop has no jump. The head bobs twice per
        // stride, up 0.04 at 0.15 s and 0.45 s. Its low point, 1.18, repeats the Head joint's
        // height in BuildModel; change both together or the head shifts when the clip plays.
        yield return new AnimationClip("walk", 0.6f, loop: true)
            .LocalEulerAngles("Model/LegL", (0f, fwd), (0.3f, back), (0.6f, fwd))
            .LocalEulerAngles("Model/LegR", (0f, back), (0.3f, fwd), (0.6f, back))
            .LocalEulerAngles("Model/ArmL", (0f, back), (0.3f, fwd), (0.6f, back))
            .LocalEulerAngles("Model/ArmR", (0f, fwd), (0.3f, back), (0.6f, fwd))
            .LocalPosition("Model/Head", (0f, new Vector3(0f, 1.18f, 0f)), (0.15f, new Vector3(0f, 1.22f, 0f)), (0.3f, new Vector3(0f, 1.18f, 0f)),
                (0.45f, new Vector3(0f, 1.22f, 0f)), (0.6f, new Vector3(0f, 1.18f, 0f)));
    }

    /// <summary>
    /// Legs, arms and head are joints so that clips can turn or move them, while torso, collar and
    /// neck are fixed parts. Heights are measured from the soles at 0.
    /// </summary>
    private static void BuildModel(Transform model)
    {
        var skin = new Material("Nerd skin") { color = Skin };
        var vest = new Material("Nerd vest") { color = Vest };
        var shirt = new Material("Nerd shirt") { color = Shirt };
        var trousers = new Material("Nerd trousers") { color = Trousers };
        var hair = new Material("Nerd hair") { color = Hair };
        var frames = new Material("Nerd glasses") { color = new Color(0.08f, 0.08f, 0.08f) };
        var face = new Material("Nerd face") { mainTexture = PaintFace() };
        var glass = new Material("Nerd lens") { color = new Color(0.95f, 0.96f, 0.93f) };

        Part("Torso", model, Mesh.Box(new Vector3(0.42f, 0.5f, 0.24f)), vest, new Vector3(0f, 0.88f, 0f));
        Part("Collar", model, Mesh.Box(new Vector3(0.3f, 0.08f, 0.2f)), shirt, new Vector3(0f, 1.14f, 0.03f));
        Part("Neck", model, Mesh.Cylinder(8, 0.06f, 0.08f), skin, new Vector3(0f, 1.18f, 0f));
        foreach ((string name, float x) in new[] { ("LegL", -0.11f), ("LegR", 0.11f) })
        {
            // The joint is the hip, so turning it swings the whole leg. The shoe's sole lies at
            // 0.64 - 0.6 - 0.04 = 0, on the model's floor.
            Transform leg = Joint(name, model, new Vector3(x, 0.64f, 0f));
            Part("Trouser", leg, Mesh.Box(new Vector3(0.16f, 0.58f, 0.18f)), trousers, new Vector3(0f, -0.3f, 0f));
            // Shoes share the near-black material of the glasses, so recolouring the frames
            // recolours them too.
            Part("Shoe", leg, Mesh.Box(new Vector3(0.17f, 0.08f, 0.28f)), frames, new Vector3(0f, -0.6f, 0.04f));
        }
        foreach ((string name, float x) in new[] { ("ArmL", -0.28f), ("ArmR", 0.28f) })
        {
            // The joint is the shoulder: the sleeve hangs 0.46 down from it and the hand overlaps
            // the cuff by 0.01, leaving no gap as the arm swings.
            Transform arm = Joint(name, model, new Vector3(x, 1.1f, 0f));
            Part("Sleeve", arm, Mesh.Box(new Vector3(0.11f, 0.46f, 0.12f)), shirt, new Vector3(0f, -0.23f, 0f));
            Part("Hand", arm, Mesh.Box(new Vector3(0.1f, 0.1f, 0.1f)), skin, new Vector3(0f, -0.5f, 0f));
        }

        Transform head = Joint("Head", model, new Vector3(0f, 1.18f, 0f));
        Part("Skull", head, Mesh.Box(new Vector3(0.36f, 0.4f, 0.34f)), skin, new Vector3(0f, 0.2f, 0f));
        Part("Hair", head, Mesh.Box(new Vector3(0.38f, 0.08f, 0.36f)), hair, new Vector3(0f, 0.42f, -0.01f));
        Part("Parting", head, Mesh.Box(new Vector3(0.2f, 0.06f, 0.06f)), hair, new Vector3(-0.08f, 0.38f, 0.17f));
        var plate = new Mesh.ShapeBuilder();
        plate.Face(Vector3.zero, Vector3.forward, Vector3.up, 0.34f, 0.38f, 0f);
        // The skull's front is at z 0.17, so 0.175 holds the plate just clear of it and the two
        // surfaces do not flicker through each other.
        Part("Face", head, plate.Build("Face"), face, new Vector3(0f, 0.2f, 0.175f));
        // Thick round glasses stand off the face, so they catch the light from the side too.
        foreach (float x in new[] { -0.085f, 0.085f })
        {
            // A ring seen face on, tipped up to face forward: the rim round a big magnified eye.
            Transform lens = Joint("Lens", head, new Vector3(x, 0.24f, 0.19f));
            // A quarter turn about x points the cylinder's own y axis forward, so offsets along y
            // below this joint move a part out from the face.
            lens.localEulerAngles = new Vector3(90f, 0f, 0f);
            Part("Rim", lens, Mesh.Cylinder(12, 0.08f, 0.02f), frames, Vector3.zero);
            // Shares the rim's centre but is 0.005 thicker, so the smaller disc shows in front of
            // the rim instead of being buried in it.
            Part("Glass", lens, Mesh.Cylinder(12, 0.065f, 0.025f), glass, Vector3.zero);
            Part("Pupil", lens, Mesh.Cylinder(8, 0.028f, 0.01f), frames, new Vector3(0f, 0.015f, -0.005f));
        }
        // The rims end 0.005 either side of the middle (0.085 - 0.08), and this 0.06 wide bar
        // overlaps both.
        Part("Bridge", head, Mesh.Box(new Vector3(0.06f, 0.02f, 0.02f)), frames, new Vector3(0f, 0.25f, 0.2f));
    }

    /// <summary>
    /// Shapes are blended in order, so pupils must follow the whites and teeth must follow the
    /// mouth.
    /// </summary>
    private static Texture2D PaintFace()
    {
        var p = new Painter(64, 64, Skin);
        var dark = new Color(0.08f, 0.07f, 0.07f);
        var white = new Color(0.95f, 0.95f, 0.92f);
        // Big eyes magnified behind the lenses.
        foreach (float x in new[] { 0.27f, 0.73f })
        {
            // On the 0.34 wide plate, 0.27 falls at about -0.078, close behind the lens at -0.085.
            p.Ellipse(x, 0.58f, 0.16f, 0.16f, white, 0.1f);
            p.Ellipse(x, 0.57f, 0.07f, 0.07f, dark, 0.2f);
        }
        p.Ellipse(0.5f, 0.26f, 0.2f, 0.08f, new Color(0.45f, 0.12f, 0.12f), 0.1f);
        p.Rect(0.43f, 0.22f, 0.49f, 0.3f, white);
        p.Rect(0.51f, 0.22f, 0.57f, 0.3f, white);
        // Freckles.
        foreach ((float x, float y) in new[] { (0.2f, 0.4f), (0.28f, 0.37f), (0.72f, 0.37f), (0.8f, 0.4f) })
            p.Ellipse(x, y, 0.02f, 0.02f, new Color(0.75f, 0.5f, 0.38f), 0.3f);
        // Runs last so that shading and grain cover the features too; the fixed seed gives the
        // same face on each build.
        p.Vignette(0.2f, 0.1f, 64);
        return p.ToTexture("Nerd face");
    }
}
