/*
 * Dresses the school map into meshes and lamps, checks batching, coverage, lighting and fog, and
 * loads the preview scene that shows the result. The geometry plan is built once and shared, while
 * each test that dresses it uses a headless host of its own. Dress returns a root with the static
 * pieces, the batches that draw them, and lamps and windows under named children;
 * isPartOfStaticBatch tells a piece from a batch. The preview scene takes its viewpoint from an
 * environment variable, which the whole process shares.
 */
using System.Diagnostics;
using System.Globalization;
using HallPass.Content;
using HallPass.Content.Levels;
using Slate;
using Slate.Testing;
using Slate.UI;
using HallPass.Content.Scenes;

namespace HallPass.Tests.Content.Levels;

public sealed class LevelDresserTests
{
    /// <summary>
    /// Built on first use and then reused by the tests, so no test may change the plan.
    /// </summary>
    private static readonly Lazy<LevelGeometryPlan> School = new(() => LevelGeometryPlan.Build(LevelMapParser.Load(SchoolMapLintTests.FindMap("school.map"))));

    /// <summary>
    /// The source pieces that were merged into batches. They keep their own names and bounds, so
    /// coverage can be checked box by box; a batch's bounds would also span the gaps between its
    /// pieces.
    /// </summary>
    private static MeshRenderer[] Pieces(GameObject root) =>
        root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.isPartOfStaticBatch).ToArray();

    [Fact]
    public void The_school_dresses_quickly_into_batches_of_one_cell_each()
    {
        using HeadlessHost host = GameIdentity.CreateHeadlessHost();
        // Read before the clock starts, so that parsing the map and building the plan do not count
        // as dressing time.
        LevelGeometryPlan plan = School.Value;

        var clock = Stopwatch.StartNew();
        GameObject root = LevelDresser.Dress(plan);
        clock.Stop();
        Assert.True(clock.ElapsedMilliseconds < 1000, $"dressing the school took {clock.ElapsedMilliseconds} ms");

        MeshRenderer[] all = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Transform lamps = root.transform.Find(LevelDresser.LampsName)!;
        // Windows merge into bigger batches of their own (LevelDresserWindowsTests).
        Transform windows = root.transform.Find(LevelDresser.WindowsName)!;
        // What is left are the batches: neither a merged piece nor anything under the lamps or
        // windows.
        MeshRenderer[] drawn = all.Where(r => !r.isPartOfStaticBatch && !r.transform.IsChildOf(lamps) && !r.transform.IsChildOf(windows)).ToArray();
        Assert.True(drawn.Length >= 10, $"only {drawn.Length} batches");
        // Each batch covers one cell of the ground, so a view draws (and lights) only the patches near it.
        const float slack = 0.01f;
        // Floor, not a plain cast: a cast rounds toward zero and would put -0.5 and 0.5 in the
        // same cell.
        static int Cell(float v) => (int)MathF.Floor(v / SurfaceBuilder.CellSize);
        Assert.All(drawn, r =>
        {
            // The slack pulls both ends inward, so a batch that ends exactly on a cell line is not
            // counted into the next cell: from 0 to CellSize, both probes fall in cell 0.
            Bounds b = r.bounds;
            // (A face lying on a cell line has min = max there: then the two probes cross, which is fine.)
            Assert.True(Cell(b.max.x - slack) <= Cell(b.min.x + slack) && Cell(b.max.z - slack) <= Cell(b.min.z + slack),
                $"{r.gameObject.name} spans {b.min} .. {b.max}, more than one {SurfaceBuilder.CellSize} m cell");
        });
        Assert.All(drawn, r => Assert.True(r.transform.IsChildOf(root.transform), $"{r.gameObject.name} left the level's hierarchy"));
        // Every static piece is drawn through a batch; only lamps draw themselves.
        Assert.All(all.Where(r => !r.transform.IsChildOf(lamps) && !r.transform.IsChildOf(windows) && !drawn.Contains(r)), r => Assert.True(r.isPartOfStaticBatch, r.gameObject.name));
        Assert.All(drawn, r => Assert.True(r.mesh!.vertexCount <= Mesh.MaxVertices));
        // A lower count would mean that surfaces with different looks had been merged into one
        // material.
        Assert.True(drawn.Select(r => r.sharedMaterial).Distinct().Count() >= 15, "rooms, floors and furniture have their own looks");
    }

    [Fact]
    public void Every_visible_box_and_every_wall_face_toward_floor_is_drawn()
    {
        using HeadlessHost host = GameIdentity.CreateHeadlessHost();
        LevelGeometryPlan plan = School.Value;
        LevelMap map = plan.Map;
        MeshRenderer[] pieces = Pieces(LevelDresser.Dress(plan));
        // Only wall and lintel pieces count for the face check, so a floor or a piece of furniture
        // at the same spot cannot stand in for a missing wall face.
        Bounds[] walls = pieces.Where(r => r.gameObject.name.StartsWith("Wall (", StringComparison.Ordinal) || r.gameObject.name.StartsWith("Lintel (", StringComparison.Ordinal))
            .Select(r => r.bounds).ToArray();
        Bounds[] any = pieces.Select(r => r.bounds).ToArray();

        // The tolerance is needed because a flat face has no depth along one axis, where rounding
        // alone could put the probe outside.
        static bool Covers(Bounds b, Vector3 p) =>
            p.x >= b.min.x - 1e-3f && p.x <= b.max.x + 1e-3f && p.y >= b.min.y - 1e-3f && p.y <= b.max.y + 1e-3f && p.z >= b.min.z - 1e-3f && p.z <= b.max.z + 1e-3f;

        foreach (LevelBox box in plan.Boxes.Where(b => b.Visible))
        {
            Vector3 c = box.VisualCenter;
            // Probes the side a player sees: the top of a floor, the underside of a ceiling or
            // lintel, and the centre of anything else.
            Vector3 probe = box.Role switch
            {
                LevelRole.Floor => new Vector3(c.x, box.VisualTop, c.z),
                LevelRole.Ceiling or LevelRole.Lintel => new Vector3(c.x, box.Bottom, c.z),
                _ => c,
            };
            if (box.Role == LevelRole.Wall) continue; // checked face by face below
            Assert.True(any.Any(b => Covers(b, probe)), $"nothing drawn for the {box.Role} box {box.Cells} ({box.Material})");
        }

        // Each cell edge between a wall and floor shows paint, at knee height (below every doorway's top).
        int faces = 0;
        for (int i = 0; i < map.Width; i++)
            for (int j = 0; j < map.Depth; j++)
            {
                if (map.KindAt(i, j) != CellKind.Wall) continue;
                foreach ((int di, int dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    // The pattern also skips a null entry, so just neighbours with a floor need a
                    // painted face.
                    if (map.EntryAt(i + di, j + dj) is not { HasFloor: true }) continue;
                    // Half a cell from the wall cell's centre toward the neighbour is their shared
                    // edge: with cells of size 1, centre (4.5, 3.5) and direction (0, -1) give
                    // (4.5, 3).
                    Vector3 centre = map.CellCenter(i, j) + new Vector3(di, 0f, dj) * (map.CellSize / 2f);
                    Vector3 probe = new(centre.x, 1f, centre.z);
                    Assert.True(walls.Any(b => Covers(b, probe)), $"wall cell ({i}, {j}) shows no face toward ({i + di}, {j + dj})");
                    faces++;
                }
            }
        // Guards against an empty pass: if the loops found no wall next to a floor, nothing above
        // would have been checked.
        Assert.True(faces > 500, $"only {faces} wall faces checked");
    }

    [Fact]
    public void Every_lamp_lights_the_surfaces_from_a_light_map_and_flickering_lamps_keep_a_light_of_their_own()
    {
        using HeadlessHost host = GameIdentity.CreateHeadlessHost();
        LevelGeometryPlan plan = School.Value;
        GameObject root = LevelDresser.Dress(plan);

        Transform lamps = root.transform.Find(LevelDresser.LampsName)!;
        Light[] lights = lamps.gameObject.GetComponentsInChildren<Light>(includeInactive: true);
        int flickering = plan.Map.Get(PlacementKind.Light).Count(FlickeringLamp.IsMarked);
        // Both kinds of lamp must occur, or the checks below would say nothing about one of them.
        Assert.InRange(flickering, 1, lights.Length - 1);
        // Baked lit, as they shine between flickers; the renderer draws a flicker's difference per pixel.
        Assert.All(lights, l =>
        {
            Assert.True(l.baked);
            Assert.Equal(l.color * l.intensity, l.bakedLight);
        });
        // The flicker component sits on the light's parent, and there must be as many as the map
        // marks.
        Assert.Equal(flickering, lights.Count(l => l.transform.parent!.gameObject.GetComponent<HallPass.Core.Visualizes.AutoLight>() is not null));

        MeshRenderer[] surfaces = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => !r.isPartOfStaticBatch && !r.transform.IsChildOf(lamps)).ToArray();
        // Unlit and transparent materials are left out, as they need no light map.
        Assert.All(surfaces.Where(r => r.sharedMaterial!.lit && r.sharedMaterial.renderMode != RenderMode.Transparent), r =>
        {
            Assert.NotNull(r.sharedMaterial!.lightMap);
            // The second set of coordinates places each vertex in the light map, so there must be
            // one per vertex.
            Assert.Equal(r.mesh!.vertexCount, r.mesh.uv2.Length);
        });
        Texture2D map = surfaces.First(r => r.sharedMaterial!.lightMap is not null).sharedMaterial!.lightMap!;
        // At least one texel must be clearly lit; a light map that was made but left dark would
        // pass the checks above.
        Assert.Contains(map.GetPixels32(), c => c.r > 60);
    }

    [Fact]
    public void Lamps_are_the_maps_light_placements_and_only_a_few_light_a_view()
    {
        using HeadlessHost host = GameIdentity.CreateHeadlessHost();
        LevelGeometryPlan plan = School.Value;
        GameObject root = LevelDresser.Dress(plan);

        Light[] lights = root.GetComponentsInChildren<Light>(includeInactive: true);
        IReadOnlyList<Placement> placed = plan.Map.Get(PlacementKind.Light);
        // Equal counts, together with exactly one light at each placement's position, pair lamps
        // and placements one to one.
        Assert.Equal(placed.Count, lights.Length);
        foreach (Placement p in placed)
            Assert.Single(lights, l => Vector3.Distance(l.transform.position, new Vector3(p.X, p.GetFloat("y", 0f), p.Z)) < 1e-3f);
        Assert.True(RenderSettings.fog, "the school is foggy");
        Assert.Equal(LevelDresser.FogColor, RenderSettings.fogColor);

        // Standing in the west hall looking north: lamps ahead are lit, lamps out of sight are not.
        var eye = new GameObject("Eye") { tag = Camera.MainCameraTag };
        eye.transform.position = new Vector3(0f, 1.5f, 8f);
        Camera cam = eye.AddComponent<Camera>();
        cam.farClipPlane = 80f;
        // The set of lit lamps follows the camera as frames run, so a step is needed after each
        // move of the eye before the lamps are read.
        host.Step();
        Light[] on = lights.Where(l => l.isActiveAndEnabled).ToArray();
        Assert.InRange(on.Length, 2, LampCuller.MaxLights);
        // This lamp hangs 7 ahead of the eye, which stands at z 8.
        Assert.Contains(on, l => Vector3.Distance(l.transform.position, new Vector3(0f, 4f, 15f)) < 1e-3f);
        Assert.DoesNotContain(on, l => l.transform.position.x > 60f);

        eye.transform.position = new Vector3(80f, 1.5f, 30f);
        host.Step();
        // Lamps this far east were off in the first view, so this one proves that a culled lamp
        // comes back on; the next line proves that the western ones go off.
        Assert.Contains(lights, l => l.isActiveAndEnabled && Vector3.Distance(l.transform.position, new Vector3(80f, 4f, 35f)) < 1e-3f);
        Assert.DoesNotContain(lights, l => l.isActiveAndEnabled && l.transform.position.x < 20f);
    }

    /// <summary>
    /// Three numbers are required and a fourth, the pitch, defaults to 0; spaces around them are
    /// ignored. Too few or too many parts, a word, NaN and a pitch of 95 are refused.
    /// </summary>
    [Theory]
    [InlineData("12.5,3,90", true, 12.5f, 3f, 90f, 0f)]
    [InlineData(" -4 , 60.25 , 180 , 10 ", true, -4f, 60.25f, 180f, 10f)]
    [InlineData("1,2", false, 0f, 0f, 0f, 0f)]
    [InlineData("1,2,3,4,5", false, 0f, 0f, 0f, 0f)]
    [InlineData("1,2,east", false, 0f, 0f, 0f, 0f)]
    [InlineData("1,2,NaN", false, 0f, 0f, 0f, 0f)]
    [InlineData("1,2,0,95", false, 0f, 0f, 0f, 0f)]
    public void Preview_viewpoints_parse_strictly(string text, bool ok, float x, float z, float yaw, float pitch)
    {
        Assert.Equal(ok, SchoolPreviewScene.Viewpoint.TryParse(text, out SchoolPreviewScene.Viewpoint v));
        // After a failed parse the out value is not looked at, so the zeros in those rows are
        // fillers.
        if (ok) Assert.Equal(new SchoolPreviewScene.Viewpoint(x, z, yaw, pitch), v);
    }

    [Theory]
    [InlineData("20,35,90", 20f, 35f, 1f, 0f)]
    [InlineData("nowhere", 40f, -10f, 0f, 1f)] // a bad viewpoint falls back to the player start
    public void The_preview_scene_shows_the_school_from_the_requested_viewpoint(string view, float x, float z, float forwardX, float forwardZ)
    {
        // Kept for the finally block, because the variable would otherwise leak into later tests
        // of the same process. Restoring null removes it again.
        string? before = Environment.GetEnvironmentVariable(SchoolPreviewScene.ViewVariable);
        Environment.SetEnvironmentVariable(SchoolPreviewScene.ViewVariable, view);
        try
        {
            using HeadlessHost host = GameIdentity.CreateHeadlessHost();
            // The variable is already set by now; the scenes must be registered before one can be
            // loaded by name.
            GameScenes.Register(host.Scenes);
            host.Scenes.LoadNow(GameScenes.SchoolPreview);
            host.Step(2);

            Camera cam = Camera.main!;
            Assert.True(Vector3.Distance(new Vector3(x, SchoolPreviewScene.EyeHeight, z), cam.transform.position) < 1e-3f, $"camera at {cam.transform.position}");
            // Yaw turns clockwise from north: 90 looks along +x, and the fallback looks along +z.
            Assert.True(Vector3.Distance(new Vector3(forwardX, 0f, forwardZ), cam.transform.forward) < 1e-3f, $"camera looks along {cam.transform.forward}");
            Assert.NotNull(GameObject.Find(LevelDresser.RootName));
            // Checked after the two frames, so it shows that the camera really has something of
            // the school in view.
            Assert.Contains(RenderScene.Of(host.Engine).Renderers, r => r.isVisible);
            Assert.True(RenderSettings.fog, "the school's night fog is on");
            // The status line is a label of the UI toolkit, on a canvas of its own.
            Label status = GameObject.Find("Preview status")!.GetComponentInChildren<Label>()!;
            Assert.NotNull(status.transform.parent!.gameObject.GetComponent<Canvas>());
            Assert.StartsWith("school preview", status.text, StringComparison.Ordinal);
            // The invariant culture fixes the decimal point, so 20 reads 20.0 on any machine.
            Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"x {x:F1}  z {z:F1}"), status.text, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable(SchoolPreviewScene.ViewVariable, before);
        }
    }
}
