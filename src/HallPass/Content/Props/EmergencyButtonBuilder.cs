using HallPass.Content.Art;
using HallPass.Content.Levels;
using HallPass.Core.Others;
using Slate.UI;

namespace HallPass.Content.Props;

/// <summary>
/// The emergency button on the office wall: a big red mushroom button on a striped plate. Its object
/// stands in front of the wall face, at the button's height, because the player's interact check draws
/// a line from the eye to it and a point inside the wall would always be hidden.
/// </summary>
public static class EmergencyButtonBuilder
{
    public const string PropType = "EmergencyButton";
    /// <summary>From the map's spot back to the wall face.</summary>
    public const float WallGap = 0.4f;
    public const float ButtonHeight = 1.4f;
    public static readonly Vector3 AimSize = new(0.6f, 0.6f, 0.3f);

    private static readonly Lazy<Sprite> icon = new(() => new IconPainter()
        .Disc(64, 64, 60f, new Color(0.95f, 0.8f, 0.1f)).Disc(64, 64, 44f, new Color(0.85f, 0.1f, 0.08f))
        .Render("Emergency button", dropShadow: true));

    public static EmergencyButton Build(Placement p, Transform? parent) => Build(p.Position(), p.Yaw, parent);

    public static EmergencyButton Build(Vector3 position, float yaw, Transform? parent = null)
    {
        var root = new GameObject("Emergency button") { layer = Layers.Interactable };
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(position.x, ButtonHeight, position.z);
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);

        BoxCollider aim = root.AddComponent<BoxCollider>();
        aim.size = AimSize;
        aim.center = new Vector3(0f, 0f, -WallGap + AimSize.z / 2f);

        var plate = new Material("Emergency plate") { color = new Color(0.95f, 0.8f, 0.1f) };
        var stripe = new Material("Emergency stripes") { color = new Color(0.08f, 0.08f, 0.08f) };
        var red = new Material("Emergency red") { color = new Color(0.85f, 0.08f, 0.06f), emissionColor = new Color(0.5f, 0.03f, 0.02f), fogged = false };
        float back = -WallGap;
        var model = new PropModel("Emergency button")
            .Box(plate, new Vector3(0.5f, 0.5f, 0.04f), new Vector3(0f, 0f, back + 0.02f))
            .Box(stripe, new Vector3(0.32f, 0.32f, 0.05f), new Vector3(0f, 0f, back + 0.03f))
            .Cylinder(plate, 0.11f, 0.06f, new Vector3(0f, 0f, back + 0.08f), new Vector3(90f, 0f, 0f))
            .Cylinder(red, 0.14f, 0.08f, new Vector3(0f, 0f, back + 0.15f), new Vector3(90f, 0f, 0f));
        for (int i = 0; i < 4; i++)
            model.Box(plate, new Vector3(0.05f, 0.42f, 0.052f), new Vector3(-0.15f + i * 0.1f, 0f, back + 0.03f), new Vector3(0f, 0f, 45f));
        model.HangUnder(root.transform);

        EmergencyButton button = root.AddComponent<EmergencyButton>();
        button.interactIcon = icon.Value;
        // Active at load: it hears the run's first detention signal and hides itself until a detention.
        root.SetActive(true);
        return button;
    }
}
