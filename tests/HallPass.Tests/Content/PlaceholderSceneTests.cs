/*
 * Boots a headless host, loads the placeholder scene into slot 0 and steps it, then checks the
 * outcome through the engine's render scene, the main camera and the on-screen text.
 */
using HallPass.Content;
using Slate;
using Slate.Testing;

namespace HallPass.Tests.Content;

public sealed class PlaceholderSceneTests
{
    [Fact]
    public void Room_is_lit_foggy_merged_and_seen_by_the_main_camera()
    {
        using HeadlessHost host = GameIdentity.CreateHeadlessHost();
        PlaceholderScene.Register(host.Scenes, 0);
        host.Scenes.LoadNow(0);
        // The step count is tied to the last assertion, which expects the status text to read
        // "frame 3"; change both together.
        host.Step(3);

        RenderScene scene = RenderScene.Of(host.Engine);
        Camera? cam = Camera.main;
        Assert.NotNull(cam);
        Assert.True(RenderSettings.fog, "the room is foggy");
        Assert.True(scene.Lights.Count(l => l.isActiveAndEnabled) >= 3, "ceiling lamps light the room");

        // Level geometry is drawn through a few merged meshes, and the camera sees them.
        MeshRenderer[] all = Slate.Object.FindObjectsByType<MeshRenderer>();
        MeshRenderer[] merged = all.Where(r => r.gameObject.name.StartsWith("Room (batched)", StringComparison.Ordinal)).ToArray();
        Assert.InRange(merged.Length, 1, 12);
        // IsChildOf also matches the Room transform itself, so a renderer on the root must be
        // batched too.
        Assert.All(all.Where(r => r.transform.IsChildOf(GameObject.Find("Room")!.transform)), r => Assert.True(r.isPartOfStaticBatch, r.gameObject.name));
        Assert.Contains(merged, r => r.isVisible);
        // Counts what the camera sees outside the static batches; renderers that are not
        // MeshRenderers count as well.
        int drawn = scene.VisibleTo(cam!).Count(r => r is not MeshRenderer { isPartOfStaticBatch: true });
        Assert.InRange(drawn, 1, 20);

        ScreenText status = Slate.Object.FindFirstObjectByType<ScreenText>()!;
        Assert.Contains("placeholder", status.text, StringComparison.Ordinal);
        Assert.Contains("frame 3", status.text, StringComparison.Ordinal);
    }
}
