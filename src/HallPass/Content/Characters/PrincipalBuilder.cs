/*
 * Describes one character as data and builds the figure, animation and component that go with it.
 * Record hands out BuildModel, Clips, Attach and the portrait as methods to be called later, so
 * creating it makes no mesh, texture or sound. BuildModel and Clips are tied by name: a clip turns
 * the joints that BuildModel creates, found by path, so a renamed or moved joint needs the same
 * change in both. Attach adds the behaviour to the character's root and fills it from the setup it
 * is given.
 */
using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The principal: a tall, stiff man in a charcoal suit and a red tie, bald but for grey sides, heavy
/// glasses and a permanent frown, hands clasped behind his back as he walks his rounds.
/// </summary>
public static class PrincipalBuilder
{
    public const string CharacterId = "Principal";
    public const float Height = 2.2f;
    public const float WalkSpeed = 7f;

    /// <summary>
    /// The legs hang from this height and the torso stands on it. Trouser and shoe are measured
    /// from it too, so a change lengthens the legs and keeps the soles on the ground.
    /// </summary>
    private const float HipHeight = 1.0f;

    private static readonly Color Suit = new(0.2f, 0.21f, 0.24f);
    private static readonly Color ShirtWhite = new(0.88f, 0.88f, 0.84f);
    private static readonly Color Tie = new(0.62f, 0.1f, 0.1f);
    private static readonly Color Skin = new(0.86f, 0.7f, 0.6f);
    private static readonly Color Grey = new(0.62f, 0.62f, 0.62f);
    private static readonly Color Shoe = new(0.08f, 0.06f, 0.05f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Height = Height,
        StartSpeed = WalkSpeed,
        Figure = BuildModel,
        Clips = Clips,
        // No idle loop: his voice is for scolding.
        Portrait = Portraits.Principal,
        Introduces = Things.Principal,
        RadarGroup = CharacterId,
        AcceptsItems = true,
        // He listens for the first wrong answer from his start.
        StandsOutside = true,
        Attach = Attach,
    };

    /// <summary>
    /// Wires the component from the setup and the shared sound bank, then returns it to the caller.
    /// The fields are filled in after the component has been added, so they are not yet set while
    /// AddComponent runs.
    /// </summary>
    private static Behaviour Attach(CharacterSetup setup)
    {
        Principal principal = setup.Root.AddComponent<Principal>();
        principal.currentNode = setup.Home;
        principal.seeker = setup.Agent;
        principal.audioSource = setup.Voice;
        principal.noRunning = SoundBank.Shared.Get(SoundNames.PrincipalNoRunning);
        principal.noEnter = SoundBank.Shared.Get(SoundNames.PrincipalNoEnter);
        principal.noEat = SoundBank.Shared.Get(SoundNames.PrincipalNoEat);
        principal.catched = SoundBank.Shared.Get(SoundNames.PrincipalCatched);
        // The clips may be missing; then he simply gets no walk. The name has to match the one
        // given in Clips.
        setup.Clips?.Play("walk");
        return principal;
    }

    /// <summary><c>walk</c>: long stiff strides, the torso upright, the head turning slowly to watch the hall.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        // The legs swing 22 degrees in opposite phase, and the head makes one sweep of 12 degrees
        // each way per cycle. First and last keys are equal, so the loop restarts without a jerk.
        yield return new AnimationClip("walk", 1f, loop: true)
            .LocalEulerAngles("Model/LegL", (0f, new Vector3(-22f, 0f, 0f)), (0.5f, new Vector3(22f, 0f, 0f)), (1f, new Vector3(-22f, 0f, 0f)))
            .LocalEulerAngles("Model/LegR", (0f, new Vector3(22f, 0f, 0f)), (0.5f, new Vector3(-22f, 0f, 0f)), (1f, new Vector3(22f, 0f, 0f)))
            .LocalEulerAngles("Model/Torso/Head", (0f, new Vector3(0f, -12f, 0f)), (0.5f, new Vector3(0f, 12f, 0f)), (1f, new Vector3(0f, -12f, 0f)));
    }

    private static void BuildModel(Transform model)
    {
        var suit = new Material("Principal suit") { color = Suit };
        var shirt = new Material("Principal shirt") { color = ShirtWhite };
        var tie = new Material("Principal tie") { color = Tie };
        var skin = new Material("Principal skin") { color = Skin };
        var grey = new Material("Principal hair") { color = Grey };
        var shoe = new Material("Principal shoes") { color = Shoe };
        var face = new Material("Principal face") { mainTexture = PaintFace() };

        foreach ((string name, float x) in new[] { ("LegL", -0.15f), ("LegR", 0.15f) })
        {
            Transform leg = Joint(name, model, new Vector3(x, HipHeight, 0f));
            // Runs from the hip joint down 0.92 and the shoe fills the last 0.08, so the leg adds
            // up to HipHeight. Hanging both below the joint makes them swing from the hip.
            Part("Trouser", leg, Mesh.Box(new Vector3(0.2f, HipHeight - 0.08f, 0.22f)), suit, new Vector3(0f, -(HipHeight - 0.08f) / 2f, 0f));
            Part("Shoe", leg, Mesh.Box(new Vector3(0.22f, 0.08f, 0.36f)), shoe, new Vector3(0f, -HipHeight + 0.04f, 0.06f));
        }

        Transform torso = Joint("Torso", model, new Vector3(0f, HipHeight, 0f));
        Part("Jacket", torso, Mesh.Box(new Vector3(0.6f, 0.8f, 0.32f)), suit, new Vector3(0f, 0.4f, 0f));
        // Jacket, shirt and tie end at 0.16, 0.175 and 0.19 in front, so each surface lies clear
        // of the one behind and they do not flicker through each other.
        Part("Shirt", torso, Mesh.Box(new Vector3(0.2f, 0.32f, 0.02f)), shirt, new Vector3(0f, 0.62f, 0.165f));
        Part("Tie", torso, Mesh.Box(new Vector3(0.07f, 0.38f, 0.02f)), tie, new Vector3(0f, 0.56f, 0.18f));
        Part("Shoulders", torso, Mesh.Box(new Vector3(0.74f, 0.12f, 0.34f)), suit, new Vector3(0f, 0.76f, 0f));
        // Arms held stiffly at the sides, hands clasped behind.
        Part("SleeveL", torso, Mesh.Box(new Vector3(0.14f, 0.66f, 0.16f)), suit, new Vector3(-0.37f, 0.4f, -0.04f));
        Part("SleeveR", torso, Mesh.Box(new Vector3(0.14f, 0.66f, 0.16f)), suit, new Vector3(0.37f, 0.4f, -0.04f));
        // Centred 0.22 behind the torso's axis and 0.12 deep, the hands just touch the jacket's
        // back at -0.16. Like the sleeves they are plain parts of the torso, with no joint for a
        // clip to swing.
        Part("Hands", torso, Mesh.Box(new Vector3(0.5f, 0.12f, 0.12f)), skin, new Vector3(0f, 0.1f, -0.22f));
        Part("Neck", torso, Mesh.Cylinder(8, 0.08f, 0.12f), skin, new Vector3(0f, 0.86f, 0f));

        Transform head = Joint("Head", torso, new Vector3(0f, 0.9f, 0f));
        Part("Skull", head, Mesh.Box(new Vector3(0.4f, 0.48f, 0.4f)), skin, new Vector3(0f, 0.24f, 0f));
        Part("HairL", head, Mesh.Box(new Vector3(0.04f, 0.16f, 0.32f)), grey, new Vector3(-0.21f, 0.24f, -0.02f));
        Part("HairR", head, Mesh.Box(new Vector3(0.04f, 0.16f, 0.32f)), grey, new Vector3(0.21f, 0.24f, -0.02f));
        Part("HairBack", head, Mesh.Box(new Vector3(0.4f, 0.16f, 0.04f)), grey, new Vector3(0f, 0.24f, -0.21f));
        // A flat plate carries the painted face, a little smaller than the skull and 0.005 in
        // front of it, so the skull cannot show through.
        var plate = new Mesh.ShapeBuilder();
        plate.Face(Vector3.zero, Vector3.forward, Vector3.up, 0.38f, 0.44f, 0f);
        Part("Face", head, plate.Build("Face"), face, new Vector3(0f, 0.24f, 0.205f));
    }

    /// <summary>A stern face: brows knitted down, thick black glasses, a clipped moustache and a flat, downturned mouth.</summary>
    private static Texture2D PaintFace()
    {
        // Starts from the same skin colour as the skull, so the plate blends in around the
        // features.
        var p = new Painter(64, 64, Skin);
        var dark = new Color(0.06f, 0.05f, 0.05f);
        foreach (float x in new[] { 0.3f, 0.7f })
        {
            // A dark block with a pale one 0.03 smaller on every side leaves the frame. The inner
            // edges fall at 0.45 and 0.55, exactly where the bridge below begins and ends.
            p.Rect(x - 0.15f, 0.52f, x + 0.15f, 0.7f, dark);
            p.Rect(x - 0.12f, 0.55f, x + 0.12f, 0.67f, new Color(0.9f, 0.9f, 0.88f));
            p.Ellipse(x, 0.6f, 0.04f, 0.04f, dark, 0.2f);
        }
        p.Rect(0.45f, 0.6f, 0.55f, 0.63f, dark);
        p.Line(new Vector2(0.14f, 0.82f), new Vector2(0.44f, 0.74f), 2.5f, Grey * 0.5f);
        p.Line(new Vector2(0.86f, 0.82f), new Vector2(0.56f, 0.74f), 2.5f, Grey * 0.5f);
        p.Ellipse(0.5f, 0.44f, 0.07f, 0.09f, Skin * 0.85f, 0.2f);
        p.Rect(0.36f, 0.3f, 0.64f, 0.35f, Grey * 0.6f);
        // The two strokes meet at 0.23 in the middle and drop to 0.2 at the corners, which turns
        // the mouth down.
        p.Line(new Vector2(0.38f, 0.2f), new Vector2(0.5f, 0.23f), 2f, new Color(0.4f, 0.15f, 0.15f));
        p.Line(new Vector2(0.5f, 0.23f), new Vector2(0.62f, 0.2f), 2f, new Color(0.4f, 0.15f, 0.15f));
        p.Vignette(0.2f, 0.1f, 64);
        return p.ToTexture("Principal face");
    }
}
