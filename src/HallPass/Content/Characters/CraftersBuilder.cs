/*
 * Defines the crafter character and its clone, both drawn from the same code-built figure. Record
 * holds BuildModel, Clips and Attach as delegates, so nothing is built until one of them is
 * invoked. Attach puts the Crafters behaviour on a character that is already set up and hands it
 * the Clone template. BuildClone puts together a lighter object by itself: figure, merged parts,
 * clip player, voice, then the CrafterClone component. The clips find joints by path, so the joint
 * names in BuildModel and the paths in Clips have to change together.
 */
using HallPass.Content.Sounds;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The crafter: a small figure in a hooded cloak of stitched blue-grey paper, nothing in the hood but the dark
/// and two glowing eyes, little feet scurrying underneath. Its clones are the same figure with a giggle.
/// </summary>
public static class CraftersBuilder
{
    public const string CharacterId = "Crafters";
    public const float Height = 1.2f;
    public const float WalkSpeed = 6f;

    private static readonly Color Paper = new(0.46f, 0.5f, 0.6f);
    private static readonly Color Stitch = new(0.85f, 0.82f, 0.7f);
    private static readonly Color Rope = new(0.78f, 0.7f, 0.5f);
    private static readonly Color Shade = new(0.03f, 0.03f, 0.04f);
    private static readonly Color Glow = new(0.75f, 1f, 0.95f);

    /// <summary>
    /// Figure, Clips and Attach are method references that run when called, so the figure, its
    /// textures and its clips are made on demand and not when this class is first touched.
    /// </summary>
    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Height = Height,
        BodyRadius = 0.3f,
        StartSpeed = WalkSpeed,
        Figure = BuildModel,
        Clips = Clips,
        VoiceMaxDistance = 30f,
        Portrait = Portraits.Crafters,
        Introduces = Things.Crafters,
        RadarGroup = CharacterId,
        Attach = Attach,
    };

    /// <summary>A clone: the figure, its giggle and the darting, with no body to bump into.</summary>
    public static readonly Template<CrafterClone> Clone = new("Crafter clone", BuildClone);

    /// <summary>
    /// Copies what the setup provides into the new Crafters component and passes it the clone
    /// template, not a finished clone. The setup may have no clip player, hence the conditional
    /// call that starts "idle".
    /// </summary>
    private static Behaviour Attach(CharacterSetup setup)
    {
        Crafters crafters = setup.Root.AddComponent<Crafters>();
        crafters.currentNode = setup.Home;
        crafters.seeker = setup.Agent;
        crafters.clone = Clone;
        crafters.animationComponent = setup.Clips;
        setup.Clips?.Play("idle");
        return crafters;
    }

    /// <summary>
    /// The model joint must be called "Model" and sit directly under the root, because the clip
    /// paths begin with "Model/" and are resolved from the object holding the clip player. The
    /// giggle is only assigned to the voice here; nothing in this method plays it.
    /// </summary>
    private static CrafterClone BuildClone()
    {
        var root = new GameObject("Crafter clone");
        Transform model = Joint("Model", root.transform, Vector3.zero);
        BuildModel(model);
        // Clips is an iterator, so listing it once lets the merger's paths and the player's clips
        // come from the same objects instead of building the clips twice.
        List<AnimationClip> clips = Clips().ToList();
        // Merging needs the finished figure and the animated paths, so it comes after BuildModel
        // and after the clips are listed. A sleeve and its cuff, for example, differ only in
        // colour and can become one mesh.
        FigureMerger.Merge(model, root.transform, clips.SelectMany(c => c.AnimatedPaths));
        ClipPlayer player = root.AddComponent<ClipPlayer>();
        foreach (AnimationClip clip in clips) player.AddClip(clip);
        player.Play("scurry");
        AudioSource voice = root.AddComponent<AudioSource>();
        voice.clip = SoundBank.Shared.Get(SoundNames.CrafterGiggle);
        voice.spatialBlend = 1f;
        voice.minDistance = 2f;
        voice.maxDistance = 30f;
        return root.AddComponent<CrafterClone>();
    }

    /// <summary><c>idle</c>: a slow sway under the cloak; <c>scurry</c>: feet a blur, the hood bobbing.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        // Despite its name this is the hood's level pose, used for the first and last hood keys of
        // "scurry".
        Vector3 cloak = new(0f, 0f, 0f);
        // The last key repeats the first, so the loop closes without a jump; "scurry" keeps the
        // same rule.
        yield return new AnimationClip("idle", 2.4f, loop: true)
            .LocalEulerAngles("Model/Cloak", (0f, new Vector3(0f, 0f, -3f)), (1.2f, new Vector3(0f, 0f, 3f)), (2.4f, new Vector3(0f, 0f, -3f)))
            .LocalEulerAngles("Model/Cloak/Hood", (0f, new Vector3(0f, -8f, 0f)), (1.2f, new Vector3(0f, 8f, 0f)), (2.4f, new Vector3(0f, -8f, 0f)));
        // Offsets from a foot's resting place. The position keys add them to x = -0.09 or 0.09,
        // the same values BuildModel gives the foot joints, so a change to the stance is needed in
        // both places.
        Vector3 fwd = new(0f, 0.02f, 0.07f), back = new(0f, 0f, -0.07f);
        // The feet run half a cycle apart: at 0 s the left is at z = 0.07 and the right at -0.07,
        // at 0.12 s they have swapped, and at 0.24 s they are back. The cloak stays pitched 12
        // degrees forward throughout.
        yield return new AnimationClip("scurry", 0.24f, loop: true)
            .LocalPosition("Model/FootL", (0f, new Vector3(-0.09f, 0f, 0f) + fwd), (0.12f, new Vector3(-0.09f, 0f, 0f) + back), (0.24f, new Vector3(-0.09f, 0f, 0f) + fwd))
            .LocalPosition("Model/FootR", (0f, new Vector3(0.09f, 0f, 0f) + back), (0.12f, new Vector3(0.09f, 0f, 0f) + fwd), (0.24f, new Vector3(0.09f, 0f, 0f) + back))
            .LocalEulerAngles("Model/Cloak", (0f, new Vector3(12f, 0f, -4f)), (0.12f, new Vector3(12f, 0f, 4f)), (0.24f, new Vector3(12f, 0f, -4f)))
            .LocalEulerAngles("Model/Cloak/Hood", (0f, cloak), (0.12f, new Vector3(-6f, 0f, 0f)), (0.24f, cloak));
    }

    /// <summary>
    /// Serves both the character and the clone. Joints carry the movement and parts carry the
    /// meshes: a part hung on "Cloak" sways with it, while the feet hang on the model itself so
    /// that the sway leaves them alone.
    /// </summary>
    private static void BuildModel(Transform model)
    {
        var paper = new Material("Crafter paper") { mainTexture = PaintPaper() };
        var hood = new Material("Crafter hood") { mainTexture = PaintHood() };
        var rope = new Material("Crafter rope") { color = Rope };
        var sleeves = new Material("Crafter sleeves") { color = Paper * 0.95f };
        var shade = new Material("Crafter shade") { color = Shade };
        // The eyes glow in the dark halls and through the fog.
        var glow = new Material("Crafter eyes") { color = Glow, emissionColor = Glow, fogged = false };

        foreach ((string name, float x) in new[] { ("FootL", -0.09f), ("FootR", 0.09f) })
        {
            Transform foot = Joint(name, model, new Vector3(x, 0f, 0f));
            // The box is 0.07 high and centred at 0.035, which puts the sole at the model's y = 0.
            Part("Foot", foot, Mesh.Box(new Vector3(0.1f, 0.07f, 0.16f)), shade, new Vector3(0f, 0.035f, 0.03f));
        }

        // A bell of a cloak from the ankles to the neck; it sways from its hem.
        Transform cloak = Joint("Cloak", model, new Vector3(0f, 0.06f, 0f));
        // Pairs of radius and height, from the bottom up. Starting and ending at radius 0 closes
        // the shape at the hem and the neck. Between (0.29, 0.1) and (0.24, 0.4) the radius at the
        // belt's height of 0.38 is about 0.243, so the belt's 0.245 just clears the paper; keep
        // the two in step.
        var body = new List<(float, float)> { (0f, 0f), (0.3f, 0f), (0.29f, 0.1f), (0.24f, 0.4f), (0.19f, 0.62f), (0.13f, 0.7f), (0f, 0.72f) };
        Part("Robe", cloak, RoundShapes.Lathe("Crafter robe", body, 16), paper, Vector3.zero);
        Part("Belt", cloak, Mesh.Cylinder(16, 0.245f, 0.04f), rope, new Vector3(0f, 0.38f, 0f));
        foreach ((string name, float x) in new[] { ("SleeveL", -1f), ("SleeveR", 1f) })
        {
            // Here x is a side, -1 or 1, not a distance: it mirrors both the shoulder's offset of
            // 0.18 and the 18 degree outward tilt.
            Transform sleeve = Joint(name, cloak, new Vector3(x * 0.18f, 0.58f, 0.02f));
            sleeve.localEulerAngles = new Vector3(-35f, 0f, x * 18f);
            Part("Sleeve", sleeve, Mesh.Cylinder(8, 0.06f, 0.3f), sleeves, new Vector3(0f, -0.14f, 0f));
            Part("Cuff", sleeve, Mesh.Cylinder(8, 0.045f, 0.02f), shade, new Vector3(0f, -0.3f, 0f));
        }

        // The hood: round at the back, drawn to a floppy point, open to the dark in front.
        Transform hoodJoint = Joint("Hood", cloak, new Vector3(0f, 0.66f, 0f));
        var shape = new List<(float, float)> { (0f, 0f), (0.17f, 0.05f), (0.22f, 0.16f), (0.22f, 0.28f), (0.17f, 0.38f), (0.08f, 0.46f), (0f, 0.52f) };
        Part("Cowl", hoodJoint, RoundShapes.Lathe("Crafter hood", shape, 16), hood, Vector3.zero);
        // An eye's centre is about 0.215 from the hood's axis (0.065 sideways, 0.205 forward),
        // just inside the hood's radius of 0.22 at that height, so the ball shows through the
        // paper. A wider hood would swallow the eyes.
        foreach (float x in new[] { -0.065f, 0.065f })
            Part("Eye", hoodJoint, RoundShapes.Ball("Crafter eye", 0.028f, 8, 4), glow, new Vector3(x, 0.22f, 0.205f));
    }

    /// <summary>Craft paper with pale stitched seams running down it.</summary>
    private static Texture2D PaintPaper()
    {
        var p = new Painter(128, 64, Paper);
        for (int i = 0; i < 6; i++)
        {
            // Six seams at the middles of six equal strips, u = 0.083, 0.25 and so on to 0.917;
            // the half step keeps them off the texture's left and right edges.
            float u = (i + 0.5f) / 6f;
            p.Rect(u - 0.004f, 0f, u + 0.004f, 1f, Paper * 0.82f);
            // Eight slanted stitches per seam; the last runs from 0.905 to 0.935 in height, still
            // inside the texture.
            for (int k = 0; k < 8; k++) p.Line(new Vector2(u - 0.012f, k / 8f + 0.03f), new Vector2(u + 0.012f, k / 8f + 0.06f), 1f, Stitch);
        }
        p.Vignette(0f, 0.12f, 8);
        return p.ToTexture("Crafter paper");
    }

    /// <summary>The hood's paper with the dark opening at its front (the texture's middle).</summary>
    private static Texture2D PaintHood()
    {
        var p = new Painter(128, 64, Paper * 0.92f);
        // The dark opening must stay behind the glowing eyes, which BuildModel places separately
        // at the hood's front, so move them together. The seam drawn next starts at 0.78, above
        // the opening, and runs to the top edge.
        p.Ellipse(0.5f, 0.44f, 0.12f, 0.3f, Shade, 0.15f);
        p.Line(new Vector2(0.5f, 0.78f), new Vector2(0.5f, 1f), 1f, Stitch);
        p.Vignette(0f, 0.12f, 9);
        return p.ToTexture("Crafter hood");
    }
}
