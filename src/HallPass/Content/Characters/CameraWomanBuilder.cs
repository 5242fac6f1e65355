/*
 * Supplies the data and two callbacks from which CharacterKit builds the camera woman. The kit
 * first invokes the record's Figure to shape her body under the Model joint, then fetches the
 * clips and adds the collider, agent, clip player and voice. Only then does it call Attach, which
 * adds her behaviour and starts her clip. The figure's common body, the clips and the wiring come
 * from Crew; only the colours, head and shoulder camera are set here.
 */
using HallPass.Core.Npc;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The camera woman: the camera man's colleague, in a teal jacket and dark trousers, with her hair in a
/// bun and a camera on her shoulder. She only patrols; the chaser can strike her once.
/// </summary>
public static class CameraWomanBuilder
{
    /// <summary>The map's id for her.</summary>
    public const string CharacterId = "Ally";

    private static readonly Color Jacket = new(0.16f, 0.46f, 0.46f);
    private static readonly Color Trousers = new(0.14f, 0.14f, 0.2f);
    private static readonly Color Skin = new(0.78f, 0.6f, 0.48f);
    private static readonly Color Hair = new(0.3f, 0.16f, 0.08f);
    private static readonly Color Casing = new(0.1f, 0.1f, 0.12f);

    /// <summary>
    /// Whatever is not set keeps the record's default: she is a walker with a body 2 high, has no
    /// idle sound, and gets no item target because AcceptsItems stays false.
    /// </summary>
    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Figure = BuildModel,
        Clips = Crew.Clips,
        RadarGroup = CharacterId,
        Attach = Attach,
    };

    /// <summary>
    /// Runs while the root is still inactive, so the fields are wired before the kit switches her
    /// on and the behaviour wakes.
    /// </summary>
    private static Behaviour Attach(CharacterSetup setup)
    {
        CameraWoman woman = setup.Root.AddComponent<CameraWoman>();
        Crew.Wire(woman, setup);
        // Clips is null when the record yields no clips, hence the conditional call.
        setup.Clips?.Play("run");
        return woman;
    }

    /// <summary>
    /// Makes new materials on each call, so recolouring one built figure's materials here cannot
    /// tint another's.
    /// </summary>
    private static void BuildModel(Transform model)
    {
        var jacket = new Material("Camera woman jacket") { color = Jacket };
        var trousers = new Material("Camera woman trousers") { color = Trousers };
        var skin = new Material("Camera woman skin") { color = Skin };
        var hair = new Material("Camera woman hair") { color = Hair };
        var casing = new Material("Camera woman camera") { color = Casing };
        var eyes = new Material("Camera woman eyes") { color = new Color(0.08f, 0.06f, 0.05f) };
        var lips = new Material("Camera woman lips") { color = new Color(0.62f, 0.2f, 0.22f) };
        Transform neck = Crew.Body(model, jacket, trousers, casing, skin, shoulders: 0.42f);

        Transform head = Joint("Head", neck, new Vector3(0f, 0.04f, 0f));
        Part("Neck", head, Mesh.Cylinder(8, 0.06f, 0.1f), skin, new Vector3(0f, 0.02f, 0f));
        Part("Skull", head, Mesh.Box(new Vector3(0.28f, 0.32f, 0.28f)), skin, new Vector3(0f, 0.22f, 0f));
        // Spans y 0.33 to 0.45, sinking 0.05 into the skull, whose top is at 0.38, so no gap
        // shows.
        Part("Hair", head, Mesh.Box(new Vector3(0.3f, 0.12f, 0.3f)), hair, new Vector3(0f, 0.39f, -0.01f));
        Part("Back hair", head, Mesh.Box(new Vector3(0.3f, 0.26f, 0.06f)), hair, new Vector3(0f, 0.26f, -0.15f));
        Part("Bun", head, Mesh.Box(new Vector3(0.14f, 0.14f, 0.12f)), hair, new Vector3(0f, 0.4f, -0.2f));
        // The skull's front is at z 0.14; a 0.01 thick plate centred on 0.145 rests on it instead
        // of being buried.
        Part("EyeL", head, Mesh.Box(new Vector3(0.05f, 0.04f, 0.01f)), eyes, new Vector3(-0.06f, 0.26f, 0.145f));
        Part("EyeR", head, Mesh.Box(new Vector3(0.05f, 0.04f, 0.01f)), eyes, new Vector3(0.06f, 0.26f, 0.145f));
        Part("Mouth", head, Mesh.Box(new Vector3(0.09f, 0.025f, 0.01f)), lips, new Vector3(0f, 0.14f, 0.145f));
        // The shoulder camera rides on the torso, beside her head.
        Part("Camera", neck, Mesh.Box(new Vector3(0.16f, 0.2f, 0.46f)), casing, new Vector3(0.26f, 0.08f, 0.04f));
        // The camera box ends at z 0.04 + 0.23 = 0.27, so this joint sits 0.03 in front of it.
        Transform lens = Joint("Lens", neck, new Vector3(0.26f, 0.08f, 0.3f));
        // A quarter turn about x tips the upright cylinder to point forward.
        lens.localEulerAngles = new Vector3(90f, 0f, 0f);
        Part("Barrel", lens, Mesh.Cylinder(12, 0.08f, 0.1f), casing, Vector3.zero);
    }
}
