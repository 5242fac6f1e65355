using HallPass.Content.Levels;
using HallPass.Core.Others;

namespace HallPass.Content.Doors;

/// <summary>
/// Builds portal pairs. A portal's object stands at the centre of its surface, which faces along the
/// object's forward: the entry is seen and walked into from that side. The blind end has no surface; the
/// player comes out just behind its plane walking along its forward, so it should stand a body's width
/// off any wall with open floor ahead.
/// </summary>
public static class PortalBuilder
{
    public const float DefaultWidth = 2.5f;
    public const float DefaultHeight = 3f;

    /// <summary>The entry: a surface showing the partner's view, and a camera of its own (off until needed).</summary>
    public static Template<Portal> EntryTemplate(string name, float width = DefaultWidth, float height = DefaultHeight, Material? surface = null) =>
        new(name, () =>
        {
            var root = new GameObject(name) { layer = Layers.Portal };
            MeshRenderer renderer = root.AddComponent<MeshRenderer>();
            renderer.mesh = FrontQuad(width, height);
            renderer.sharedMaterial = surface ?? DefaultSurface();
            Portal portal = root.AddComponent<Portal>();
            portal.portalSurface = renderer;
            portal.portalCam = AddCamera(root.transform);
            return portal;
        });

    /// <summary>The receiving end: only a camera.</summary>
    public static Template<BlindPortal> BlindTemplate(string name) =>
        new(name, () =>
        {
            var root = new GameObject(name) { layer = Layers.Portal };
            BlindPortal portal = root.AddComponent<BlindPortal>();
            portal.portalCam = AddCamera(root.transform);
            return portal;
        });

    /// <summary>
    /// An entry at <paramref name="entryPosition"/> (floor level, facing <paramref name="entryYaw"/>)
    /// connected to a blind end likewise; both hang their surface centre at half the height.
    /// </summary>
    public static (Portal Entry, BlindPortal Exit) PlacePair(
        Vector3 entryPosition, float entryYaw, Vector3 exitPosition, float exitYaw, Transform? parent,
        float width = DefaultWidth, float height = DefaultHeight)
    {
        var lift = new Vector3(0f, height / 2f, 0f);
        Portal entry = Object.Instantiate(EntryTemplate("Portal", width, height), entryPosition + lift, Quaternion.Euler(0f, entryYaw, 0f), parent)
            .GetComponent<Portal>()!;
        BlindPortal exit = Object.Instantiate(BlindTemplate("Blind portal"), exitPosition + lift, Quaternion.Euler(0f, exitYaw, 0f), parent)
            .GetComponent<BlindPortal>()!;
        entry.connectedPortal = exit;
        return (entry, exit);
    }

    private static Camera AddCamera(Transform root)
    {
        GameObject go = DoorBuilder.Child("Portal camera", root, Vector3.zero, Layers.Default);
        Camera cam = go.AddComponent<Camera>();
        // Switched on by the portal that shows it, only while that portal's surface is in view.
        cam.enabled = false;
        // Portal surfaces stay out of portal views: no picture fed back into itself, and a surface counts
        // as in view only when the player's own camera sees it.
        cam.cullingMask = ~Layers.Bit(Layers.Portal);
        return cam;
    }

    private static Material DefaultSurface() => new("Portal surface") { lit = false, fogged = false };

    /// <summary>A quad in the local x-y plane facing +z, its texture upright as seen from the front.</summary>
    public static Mesh FrontQuad(float width, float height)
    {
        float w = width / 2f, h = height / 2f;
        var mesh = new Mesh("Portal surface");
        mesh.SetData(
            [new(-w, -h, 0f), new(w, -h, 0f), new(w, h, 0f), new(-w, h, 0f)],
            [Vector3.forward, Vector3.forward, Vector3.forward, Vector3.forward],
            // Seen from +z the viewer's right is −x.
            [new(1f, 0f), new(0f, 0f), new(0f, 1f), new(1f, 1f)],
            [0, 1, 2, 0, 2, 3]);
        return mesh;
    }
}
