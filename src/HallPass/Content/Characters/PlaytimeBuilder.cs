/*
 * Defines one rope-skipping character as a record whose delegates build, animate, wire and picture
 * her. BuildModel makes the joints LegL, LegR, Body, Head and Rope, and Clips moves them by path,
 * so names and parents must agree between the two. The height constants are shared by model and
 * clips, which keeps animated poses in line with the built one. PaintFeatures draws one set of
 * features for both the model's face texture and the introduction portrait. Attach adds the
 * Playtime component and hands it the clip player, voice, agent, node and sounds.
 */
using HallPass.Content.Sounds;
using HallPass.Core.Items;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using Slate.UI;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// Playtime: a small girl in a pink pinafore with two brown bunches and a yellow skipping rope held in
/// both hands. She skips along the halls with the rope dangling, turns it over and over while the player
/// jumps, and stamps her feet when it is cut.
/// </summary>
public static class PlaytimeBuilder
{
    public const string CharacterId = "Playtime";
    public const float Height = 1.4f;
    /// <summary>
    /// Height of the leg pivots and of the Body joint at rest; the clips also start their hops from
    /// it.
    /// </summary>
    private const float HipHeight = 0.55f;
    /// <summary>
    /// Height of the axis the rope turns about; the forearms are placed from it as well.
    /// </summary>
    private const float HandHeight = 0.72f;
    /// <summary>
    /// Half the distance between the handles, which sit at plus and minus this value.
    /// </summary>
    private const float HandSpread = 0.42f;
    /// <summary>
    /// How far the loop hangs below the hands. At rest its lowest strand is centred at 0.72 - 0.62
    /// = 0.1 above the floor, so a longer drop soon cuts into it.
    /// </summary>
    private const float RopeDrop = 0.62f;

    private static readonly Color Skin = new(0.93f, 0.8f, 0.74f);
    private static readonly Color Dress = new(0.8f, 0.36f, 0.48f);
    private static readonly Color Blouse = new(0.94f, 0.92f, 0.86f);
    private static readonly Color Hair = new(0.36f, 0.2f, 0.12f);
    private static readonly Color Rope = new(0.97f, 0.85f, 0.22f);
    private static readonly Color Shoes = new(0.2f, 0.12f, 0.1f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Height = Height,
        BodyRadius = 0.35f,
        StartSpeed = 4f,
        Figure = BuildModel,
        Clips = Clips,
        VoiceMaxDistance = 35f,
        AcceptsItems = true,
        Portrait = Portrait,
        Introduces = Things.Playtime,
        RadarGroup = CharacterId,
        // She listens for the first wrong answer from her start.
        StandsOutside = true,
        Attach = Attach,
    };

    private static Behaviour Attach(CharacterSetup setup)
    {
        Playtime girl = setup.Root.AddComponent<Playtime>();
        girl.animationPlayer = setup.Clips;
        girl.audioSource = setup.Voice;
        girl.seeker = setup.Agent;
        girl.currentNode = setup.Home;
        // The two identities are combined as flags, so one field names both items.
        girl.acceptItemType = ItemIdentity.Soda | ItemIdentity.Scissors;
        SoundBank bank = SoundBank.Shared;
        girl.play = bank.Get(SoundNames.PlaytimePlay);
        girl.sad = bank.Get(SoundNames.PlaytimeSad);
        // Sounds are numbered from 1 but stored from 0, so number 1 is at index 0 and number 5 at
        // index 4. ToArray fetches them now rather than on first use.
        girl.jumpTime = Enumerable.Range(1, 5).Select(i => (AudioClip?)bank.Get(SoundNames.PlaytimeJumpTime(i))).ToArray();
        return girl;
    }

    /// <summary><c>walk</c> skips with the rope dangling, <c>swing</c> turns the rope, <c>angry</c> stamps with fists up.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        // Body tracks set the whole local position, so these must include the hip height and not
        // just the 0.08 rise.
        Vector3 hips = new(0f, HipHeight, 0f), hop = new(0f, HipHeight + 0.08f, 0f);
        // Two hops fit in one swing of the legs. Legs and rope hang on the model, not on Body, so
        // the hop lifts only the trunk, arms and head.
        yield return new AnimationClip("walk", 0.6f, loop: true)
            .LocalPosition("Model/Body", (0f, hips), (0.15f, hop), (0.3f, hips), (0.45f, hop), (0.6f, hips))
            .LocalEulerAngles("Model/LegL", (0f, new Vector3(-25f, 0f, 0f)), (0.3f, new Vector3(25f, 0f, 0f)), (0.6f, new Vector3(-25f, 0f, 0f)))
            .LocalEulerAngles("Model/LegR", (0f, new Vector3(25f, 0f, 0f)), (0.3f, new Vector3(-25f, 0f, 0f)), (0.6f, new Vector3(25f, 0f, 0f)))
            .LocalEulerAngles("Model/Rope", (0f, new Vector3(-15f, 0f, 0f)), (0.3f, new Vector3(15f, 0f, 0f)), (0.6f, new Vector3(-15f, 0f, 0f)));
        // The angle climbs to 360 instead of returning to 0: the pose is the same, so the loop
        // joins up, but the rope keeps turning one way rather than winding back.
        yield return new AnimationClip("swing", 1f, loop: true)
            .LocalEulerAngles("Model/Rope", (0f, Vector3.zero), (0.25f, new Vector3(90f, 0f, 0f)), (0.5f, new Vector3(180f, 0f, 0f)),
                (0.75f, new Vector3(270f, 0f, 0f)), (1f, new Vector3(360f, 0f, 0f)))
            .LocalPosition("Model/Body", (0f, hips), (0.5f, hop), (1f, hips));
        // Does not ask to loop, and its tracks all finish at rest, so the next clip starts from a
        // plain standing pose. The legs lift in turn, left at 0.2 s and right at 0.4 s, while the
        // rope is held raised from 0.3 s to 1.3 s.
        yield return new AnimationClip("angry", 1.6f)
            .LocalPosition("Model/Body", (0f, hips), (0.2f, hop), (0.4f, hips), (0.6f, hop), (0.8f, hips), (1f, hop), (1.2f, hips), (1.6f, hips))
            .LocalEulerAngles("Model/Body/Head", (0f, Vector3.zero), (0.2f, new Vector3(10f, -25f, 0f)), (0.4f, new Vector3(10f, 25f, 0f)),
                (0.6f, new Vector3(10f, -25f, 0f)), (0.8f, new Vector3(10f, 25f, 0f)), (1.6f, Vector3.zero))
            .LocalEulerAngles("Model/Rope", (0f, Vector3.zero), (0.3f, new Vector3(-70f, 0f, 0f)), (1.3f, new Vector3(-70f, 0f, 0f)), (1.6f, Vector3.zero))
            .LocalEulerAngles("Model/LegL", (0f, Vector3.zero), (0.2f, new Vector3(-30f, 0f, 0f)), (0.4f, Vector3.zero), (0.6f, new Vector3(-30f, 0f, 0f)), (0.8f, Vector3.zero))
            .LocalEulerAngles("Model/LegR", (0f, Vector3.zero), (0.4f, new Vector3(-30f, 0f, 0f)), (0.6f, Vector3.zero), (1f, new Vector3(-30f, 0f, 0f)), (1.2f, Vector3.zero));
    }

    /// <summary>
    /// Whatever should ride the hop goes under Body; legs and rope are attached to the model so
    /// that their own tracks move them independently.
    /// </summary>
    private static void BuildModel(Transform model)
    {
        var skin = new Material("Playtime skin") { color = Skin };
        var dress = new Material("Playtime dress") { color = Dress };
        var blouse = new Material("Playtime blouse") { color = Blouse };
        var hair = new Material("Playtime hair") { color = Hair };
        var rope = new Material("Playtime rope") { color = Rope };
        var shoes = new Material("Playtime shoes") { color = Shoes };
        var face = new Material("Playtime face") { mainTexture = PaintFace(64) };

        foreach ((string name, float x) in new[] { ("LegL", -0.09f), ("LegR", 0.09f) })
        {
            Transform leg = Joint(name, model, new Vector3(x, HipHeight, 0f));
            // Centred half its length below the hip, so the 0.49 long sock starts right at the
            // pivot.
            Part("Sock", leg, Mesh.Box(new Vector3(0.1f, HipHeight - 0.06f, 0.1f)), blouse, new Vector3(0f, -(HipHeight - 0.06f) / 2f, 0f));
            // The centre is half the shoe's 0.07 height above the floor, which puts the sole
            // exactly at 0 for any HipHeight.
            Part("Shoe", leg, Mesh.Box(new Vector3(0.12f, 0.07f, 0.2f)), shoes, new Vector3(0f, -HipHeight + 0.035f, 0.04f));
        }

        Transform body = Joint("Body", model, new Vector3(0f, HipHeight, 0f));
        // A pinafore that flares out: a wide hem, a narrower bodice.
        Part("Skirt", body, Mesh.Cylinder(10, 0.26f, 0.28f), dress, new Vector3(0f, 0.1f, 0f));
        Part("Bodice", body, Mesh.Box(new Vector3(0.32f, 0.3f, 0.2f)), dress, new Vector3(0f, 0.38f, 0f));
        Part("Collar", body, Mesh.Box(new Vector3(0.22f, 0.06f, 0.21f)), blouse, new Vector3(0f, 0.53f, 0f));
        // Arms reach forward and out to the rope's handles.
        foreach ((string name, float side) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            // Arms are plain parts without joints, so no clip turns them; side mirrors them across
            // the body.
            Part(name + "Upper", body, Mesh.Box(new Vector3(0.08f, 0.26f, 0.08f)), blouse, new Vector3(0.21f * side, 0.36f, 0.05f));
            // Subtracting HipHeight turns a height above the floor into one relative to Body. The
            // forearm lies at 0.70, just under the handles, and reaches x = 0.44, past the handle
            // at 0.42.
            Part(name + "Fore", body, Mesh.Box(new Vector3(0.26f, 0.07f, 0.07f)), skin, new Vector3(0.31f * side, HandHeight - HipHeight - 0.02f, 0.18f));
        }
        Transform head = Joint("Head", body, new Vector3(0f, 0.56f, 0f));
        Part("Skull", head, Mesh.Box(new Vector3(0.3f, 0.3f, 0.28f)), skin, new Vector3(0f, 0.16f, 0f));
        Part("Fringe", head, Mesh.Box(new Vector3(0.32f, 0.09f, 0.3f)), hair, new Vector3(0f, 0.31f, -0.005f));
        Part("Back hair", head, Mesh.Box(new Vector3(0.32f, 0.24f, 0.06f)), hair, new Vector3(0f, 0.2f, -0.15f));
        Part("Bunch L", head, Mesh.Box(new Vector3(0.1f, 0.2f, 0.1f)), hair, new Vector3(-0.2f, 0.18f, -0.04f));
        Part("Bunch R", head, Mesh.Box(new Vector3(0.1f, 0.2f, 0.1f)), hair, new Vector3(0.2f, 0.18f, -0.04f));
        var plate = new Mesh.ShapeBuilder();
        plate.Face(Vector3.zero, Vector3.forward, Vector3.up, 0.28f, 0.26f, 0f);
        // The skull's front is at z 0.14; the extra 0.002 keeps the plate from flickering against
        // it.
        Part("Face", head, plate.Build("Face"), face, new Vector3(0f, 0.15f, 0.142f));

        // The rope turns about the line between her hands: two handles and a loop hanging below them.
        Transform ropeJoint = Joint("Rope", model, new Vector3(0f, HandHeight, 0.2f));
        const float t = 0.025f;
        foreach (float side in new[] { -1f, 1f })
        {
            Part(side < 0 ? "Handle L" : "Handle R", ropeJoint, Mesh.Box(new Vector3(0.05f, 0.12f, 0.05f)), shoes, new Vector3(HandSpread * side, 0f, 0f));
            // Shifted down by half its length so that the strand's top meets the turning axis.
            Part(side < 0 ? "Strand L" : "Strand R", ropeJoint, Mesh.Box(new Vector3(t, RopeDrop, t)), rope, new Vector3((HandSpread + 0.05f) * side, -RopeDrop / 2f, 0f));
        }
        // Adding t to the span covers the full thickness of both strands: 2 × 0.47 + 0.025 =
        // 0.965, so the corners are closed.
        Part("Strand bottom", ropeJoint, Mesh.Box(new Vector3(2f * (HandSpread + 0.05f) + t, t, t)), rope, new Vector3(0f, -RopeDrop, 0f));
    }

    /// <summary>Her introduction picture: the girl in her pinafore under the arc of her rope.</summary>
    public static Sprite Portrait()
    {
        Painter p = Portraits.Backdrop(new Color(0.5f, 0.3f, 0.4f));
        // Twenty short lines trace half an ellipse from (0.08, 0.25) over the top at (0.5, 0.93)
        // to (0.92, 0.25). Each starts where the one before it ended.
        for (int i = 0; i < 20; i++)
        {
            float a = MathF.PI * i / 20f, b = MathF.PI * (i + 1) / 20f;
            p.Line(new Vector2(0.5f - 0.42f * MathF.Cos(a), 0.25f + 0.68f * MathF.Sin(a)), new Vector2(0.5f - 0.42f * MathF.Cos(b), 0.25f + 0.68f * MathF.Sin(b)), 2.5f, Rope);
        }
        // From here on shapes go from back to front: the dress covers the rope, the head covers
        // the inner edges of the bunches, and the fringe covers the forehead.
        p.Triangle(new Vector2(0.28f, 0.02f), new Vector2(0.72f, 0.02f), new Vector2(0.5f, 0.46f), Dress);
        p.Rect(0.4f, 0.38f, 0.6f, 0.44f, Blouse);
        p.Ellipse(0.3f, 0.64f, 0.07f, 0.11f, Hair, 0.1f);
        p.Ellipse(0.7f, 0.64f, 0.07f, 0.11f, Hair, 0.1f);
        p.Ellipse(0.5f, 0.6f, 0.16f, 0.17f, Skin, 0.05f);
        p.Rect(0.34f, 0.7f, 0.66f, 0.77f, Hair);
        // The scale equals the head's horizontal radius, so the features fit the head; the eyes
        // end near 0.66, below the fringe at 0.7.
        PaintFeatures(p, 0.5f, 0.6f, 0.16f);
        return Portraits.Finish(p, "Playtime");
    }

    private static Texture2D PaintFace(int size)
    {
        var p = new Painter(size, size, Skin);
        // Centre and scale of one half spread the features over the whole square, since the
        // texture is all face. The size also seeds the grain below.
        PaintFeatures(p, 0.5f, 0.5f, 0.5f);
        p.Vignette(0.15f, 0.05f, size);
        return p.ToTexture("Playtime face");
    }

    /// <summary>Big round dark eyes too far apart, rosy cheeks and a tiny straight mouth, around (cx, cy) at scale s.</summary>
    private static void PaintFeatures(Painter p, float cx, float cy, float s)
    {
        var dark = new Color(0.05f, 0.04f, 0.06f);
        var cheek = new Color(0.95f, 0.55f, 0.58f);
        // Offsets and radii are multiples of s, so one drawing suits both uses. At s = 0.5 around
        // 0.5, the eyes are centred at x 0.29 and 0.71.
        foreach (float dx in new[] { -0.42f, 0.42f })
        {
            p.Ellipse(cx + dx * s, cy + 0.12f * s, 0.2f * s, 0.24f * s, dark, 0.08f);
            // The glint is shifted the same way in both eyes instead of being mirrored, as if from
            // a single light. It must follow the dark ellipse to be seen.
            p.Ellipse(cx + dx * s + 0.06f * s, cy + 0.2f * s, 0.05f * s, 0.05f * s, new Color(0.95f, 0.95f, 0.95f), 0.2f);
            p.Ellipse(cx + dx * s * 1.05f, cy - 0.26f * s, 0.14f * s, 0.08f * s, cheek, 0.5f);
        }
        // Thickness is in pixels, unlike the other sizes, so it is scaled separately: 3 for the
        // face texture at s = 0.5, while the portrait's 0.96 is raised to 1.
        p.Line(new Vector2(cx - 0.12f * s, cy - 0.42f * s), new Vector2(cx + 0.12f * s, cy - 0.42f * s), Math.Max(1f, s * 6f), new Color(0.45f, 0.12f, 0.18f));
    }
}
