/*
 * Builds a small decorative helicopter from boxes and one cylinder, welds them under a root and
 * returns the CloudyCopter behaviour on it. The placement overload asks for its position with 0
 * and passes on to the main one. The nose points along +z and the tail along -z, so yaw sets where
 * the toy faces.
 */
using HallPass.Content.Levels;
using HallPass.Core.Npc;

namespace HallPass.Content.Props;

/// <summary>
/// A toy helicopter forgotten on a classroom floor: a blue cabin with a bubble window, a tail boom, skids
/// and a two-blade rotor, welded into a few draws. Decoration only; it carries <see cref="CloudyCopter"/>.
/// </summary>
public static class ToyCopterBuilder
{
    public const string PropType = "ToyCopter";

    public static CloudyCopter Build(Placement p, Transform? parent) => Build(p.Position(0f), p.Yaw, parent);

    public static CloudyCopter Build(Vector3 position, float yaw, Transform? parent = null)
    {
        var root = new GameObject("Toy helicopter");
        // Inactive until the model and behaviour are in place, so CloudyCopter wakes on a finished
        // toy.
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        // World position, set after parenting; unlike the pay phone, the toy keeps the height it
        // is given.
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);

        var body = new Material("Toy body") { color = new Color(0.2f, 0.45f, 0.85f) };
        var glass = new Material("Toy window") { color = new Color(0.75f, 0.9f, 0.95f), emissionColor = new Color(0.05f, 0.08f, 0.1f) };
        var dark = new Material("Toy rotor") { color = new Color(0.12f, 0.12f, 0.14f) };
        // The two 0.6 long blades are turned to 30 and 120 degrees, so they cross at right angles;
        // welding joins them to the still model.
        new PropModel("Toy helicopter")
            .Box(body, new Vector3(0.22f, 0.16f, 0.3f), new Vector3(0f, 0.13f, 0f))
            .Box(glass, new Vector3(0.18f, 0.1f, 0.08f), new Vector3(0f, 0.15f, 0.15f))
            .Box(body, new Vector3(0.05f, 0.05f, 0.32f), new Vector3(0f, 0.16f, -0.3f))
            .Box(body, new Vector3(0.02f, 0.1f, 0.06f), new Vector3(0f, 0.21f, -0.45f))
            .Box(dark, new Vector3(0.02f, 0.02f, 0.34f), new Vector3(-0.09f, 0.02f, 0f))
            .Box(dark, new Vector3(0.02f, 0.02f, 0.34f), new Vector3(0.09f, 0.02f, 0f))
            .Cylinder(dark, 0.015f, 0.06f, new Vector3(0f, 0.24f, 0f))
            .Box(dark, new Vector3(0.6f, 0.01f, 0.04f), new Vector3(0f, 0.275f, 0f), new Vector3(0f, 30f, 0f))
            .Box(dark, new Vector3(0.6f, 0.01f, 0.04f), new Vector3(0f, 0.275f, 0f), new Vector3(0f, 120f, 0f))
            .HangUnder(root.transform);

        CloudyCopter toy = root.AddComponent<CloudyCopter>();
        root.SetActive(true);
        return toy;
    }
}
