/*
 * Checks paired portals in a small built world: when an entry opens, where it sends the player,
 * and when its partner's camera renders. A test builds the world and a Rig, places the portals,
 * links them through connectedPortal and only then steps. Detention is started through the level's
 * core and ended by writing 0 to the static LeftDetentionTime. Whether portals can teleport is
 * static too, so it holds for both ends at once.
 */
using HallPass.Content.Doors;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.Others;
using HallPass.Tests.Core.Interactings;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Others;

public class PortalTests
{
    /// <summary>The camera rig on the player's body: a turning pivot with the eye 1.6 above the feet.</summary>
    private sealed class Rig
    {
        public readonly Transform Eye;
        public readonly Transform Pivot;
        public readonly CameraController Camera;

        /// <summary>
        /// Builds player, pivot, eye in that order, so turning the pivot turns the view without
        /// turning the body. The target is set before the step, so the camera controller's first
        /// frame already has it.
        /// </summary>
        public Rig(WorldKit kit)
        {
            Pivot = new GameObject("Pivot").transform;
            Pivot.SetParent(kit.Player.transform, false);
            Eye = new GameObject("Eye").transform;
            Eye.SetParent(Pivot, false);
            Eye.localPosition = new Vector3(0f, 1.6f, 0f);
            Camera = Eye.gameObject.AddComponent<CameraController>();
            Camera.target = Pivot;
            kit.Step();
        }
    }

    /// <summary>
    /// The caller must still set connectedPortal before the next step; the copy comes from the
    /// template without a partner chosen here.
    /// </summary>
    private static Portal Entry(Vector3 centre, float yaw)
    {
        Portal portal = Object.Instantiate(PortalBuilder.EntryTemplate("Portal"));
        portal.transform.position = centre;
        portal.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        return portal;
    }

    private static BlindPortal Blind(Vector3 centre, float yaw)
    {
        BlindPortal portal = Object.Instantiate(PortalBuilder.BlindTemplate("Blind"));
        portal.transform.position = centre;
        portal.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        return portal;
    }

    /// <summary>
    /// The squared distance is compared, so the limit of 1e-6 means one thousandth of a unit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True((expected - actual).sqrMagnitude < 1e-6f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void The_entry_opens_at_detention_teleports_only_after_it_and_closes_behind_the_player()
    {
        using var kit = new WorldKit();
        var rig = new Rig(kit);
        Portal entry = Entry(new Vector3(0f, 1.5f, 0f), 0f);
        // The far end stands on an upper floor: the body must keep its own height.
        BlindPortal exit = Blind(new Vector3(20f, 5.5f, 10f), 90f);
        entry.connectedPortal = exit;
        kit.Step();
        Assert.False(entry.gameObject.activeSelf, "a portal is hidden until the first detention");
        Assert.True(exit.gameObject.activeSelf, "the blind end never hides itself");
        Assert.False(Portal.IsCanTeleport);

        kit.Level.Core.StarDetensionTime();
        Assert.True(entry.gameObject.activeSelf);
        // Permission to teleport comes with the start of detention, but using it also needs the
        // detention time to have run out, which the next two checks separate.
        Assert.True(Portal.IsCanTeleport);

        // Just through the plane, facing into the portal.
        const float feet = Character.StandingHeight;
        kit.Player.transform.position = new Vector3(0.3f, feet, 0.05f);
        rig.Pivot.localRotation = Quaternion.Euler(0f, 180f, 0f);
        // A full second on the portal's plane rules out a teleport that is only delayed.
        kit.StepSeconds(1f);
        AssertNear(new Vector3(0.3f, feet, 0.05f), kit.Player.transform.position, "walking in during detention must do nothing");

        // Writing 0 ends the detention at once, so a single step is enough to teleport. The exit
        // is turned by 90 degrees, so its local x runs along world -z and its local z along world
        // +x: (-0.3, -0.05) gives x = 20 - 0.05 = 19.95 and z = 10 + 0.3 = 10.3. The exit's height
        // is not applied to the body.
        GameplayCore.LeftDetentionTime = 0;
        kit.Step();

        // Eye at (0.3, 1.7, 0.05) is (0.3, 0.2, 0.05) in the entry's space, (-0.3, 0.2, -0.05) behind the exit.
        AssertNear(new Vector3(19.95f, feet, 10.3f), kit.Player.transform.position, "arrival");
        // The player faced the entry's -z; the half turn between the two ends makes that the
        // exit's +z, its forward.
        AssertNear(exit.transform.forward, rig.Pivot.forward, "the player must come out walking along the exit's forward");
        // DeltaAngle compares headings across the wrap, so 359.999 and 0 count as equal. A
        // controller left on the old heading would swing the view back on its next update.
        Assert.True(Mathf.Abs(Mathf.DeltaAngle(rig.Pivot.localEulerAngles.y, rig.Camera.realRotate.y)) < 0.01f,
            "the look controls must continue from the heading the portal gave");
        Assert.False(entry.gameObject.activeSelf, "the entry must close behind the player");
        Assert.False(Portal.IsCanTeleport);
        Assert.True(exit.gameObject.activeSelf);

        kit.Level.Core.StarDetensionTime();
        Assert.True(entry.gameObject.activeSelf, "the next detention must open the entry again");
        Assert.True(Portal.IsCanTeleport);
    }

    [Fact]
    public void Portals_share_a_lock_out_so_the_player_is_not_bounced_straight_back()
    {
        using var kit = new WorldKit();
        _ = new Rig(kit);
        Portal a = Entry(new Vector3(0f, 1.5f, 0f), 0f);
        // Both ends are entries here, linked to each other, so each can send the player on.
        Portal b = Entry(new Vector3(30f, 1.5f, 0f), 0f);
        a.connectedPortal = b;
        b.connectedPortal = a;
        kit.Step();
        kit.Level.Core.StarDetensionTime();
        GameplayCore.LeftDetentionTime = 0;

        // Local (0, 0.05) in a becomes (0, -0.05) in b after the half turn, which gives x = 30 and
        // z = -0.05, since neither portal is rotated.
        kit.Player.transform.position = new Vector3(0f, Character.StandingHeight, 0.05f);
        kit.Step();
        // Through a, the eye lands 0.05 behind b's plane: close enough for b to send it back.
        AssertNear(new Vector3(30f, Character.StandingHeight, -0.05f), kit.Player.transform.position, "arrival at b");
        float arrivedAt = Time.time;

        // Stops 0.05 seconds short of the end of the delay, counted from the arrival. The 0.1
        // seconds stepped later cross that end, so the two checks lie on either side of it.
        kit.Game.Host.StepUntil(() => Time.time >= arrivedAt + b.teleportDelay - 0.05f);
        AssertNear(new Vector3(30f, Character.StandingHeight, -0.05f), kit.Player.transform.position, "b must wait out the shared lock-out");
        Assert.True(b.gameObject.activeSelf);

        kit.StepSeconds(0.1f);
        // Going back through b lands near a's x of 0, so any x below 1 proves the return.
        Assert.True(kit.Player.transform.position.x < 1f, "after the lock-out b teleports as any portal does");
        Assert.False(b.gameObject.activeSelf);
    }

    [Fact]
    public void The_partner_camera_draws_into_the_entry_only_while_the_surface_is_in_view()
    {
        using var kit = new WorldKit();
        var rig = new Rig(kit);
        // A real camera is needed on the eye here, tagged as the main one, because this test is
        // about what is in view.
        Camera main = rig.Eye.gameObject.AddComponent<Camera>();
        main.gameObject.tag = Camera.MainCameraTag;
        Portal entry = Entry(new Vector3(0f, 1.5f, 0f), 0f);
        BlindPortal exit = Blind(new Vector3(20f, 1.5f, 10f), 90f);
        entry.connectedPortal = exit;
        // Kept before the first step, because by the end of that step the surface has a material
        // of its own. Writing the view into the shared material instead would show it on every
        // surface using that material.
        Material shared = entry.portalSurface!.sharedMaterial!;
        kit.Step();

        RenderTexture view = entry.ViewTexture!;
        Assert.Equal((Screen.width, Screen.height, Portal.ViewDepthBits), (view.width, view.height, view.depth));
        Assert.Same(view, entry.portalSurface.sharedMaterial!.mainTexture);
        Assert.NotSame(shared, entry.portalSurface.sharedMaterial);
        Assert.Null(shared.mainTexture);
        Assert.Same(view, exit.portalCam!.targetTexture);
        Assert.InRange(entry.PortalRadius, 1.95f, 1.96f);

        // Detention: visible, rendering, not yet usable.
        kit.Level.Core.StarDetensionTime();
        // Five units in front of the entry and turned by 180 degrees, the eye looks straight at
        // the surface.
        kit.Player.transform.position = new Vector3(0f, 0f, 5f);
        rig.Pivot.localRotation = Quaternion.Euler(0f, 180f, 0f);
        kit.Step(3);
        Assert.True(exit.portalCam.enabled, "a portal in view must switch its partner's camera on");
        AssertNear(entry.ThroughPortal(rig.Eye.position), exit.portalCam.transform.position, "partner camera position");
        Assert.True(entry.ThroughPortal(rig.Eye.rotation) == exit.portalCam.transform.rotation, "partner camera rotation");

        // With no turn the eye looks along +z, away from the entry at z = 0, so the surface is
        // behind it.
        rig.Pivot.localRotation = Quaternion.identity;
        kit.Step(3);
        Assert.False(exit.portalCam.enabled, "a portal off screen must keep its partner's camera off");
    }
}
