/*
 * Tests the merging of many still pieces into few meshes that can be drawn with fewer calls. Piece
 * builds a child renderer under a level object, StaticBatcher.Combine merges the renderers and
 * returns the new ones, and the tests compare these with the originals. They cover what may share
 * a mesh (material, cell, vertex limit, colour), what must survive the merge (world positions,
 * winding, visibility) and what is left out (inactive or already merged pieces).
 */
using Slate.Testing;

namespace Slate.Tests.Rendering;

public sealed class StaticBatcherTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private static MeshRenderer Piece(GameObject parent, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var go = new GameObject("Piece");
        // The false keeps local values as they are, so the position, rotation and scale set below
        // are relative to the level object.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        go.transform.localScale = scale;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    [Fact]
    public void Merges_per_material_and_keeps_world_positions()
    {
        var level = new GameObject("Level");
        // The level stands away from the origin so that a merge which forgot the parent's
        // transform would miss by 100 m.
        level.transform.position = new Vector3(100f, 0f, 0f);
        var wall = new Material("Wall");
        var floor = new Material("Floor");
        MeshRenderer a = Piece(level, Mesh.Box(1f), wall, new Vector3(0f, 0f, 5f), Quaternion.identity, Vector3.one);
        // Turned and stretched, so that the whole matrix has to be applied to the vertices and not
        // just the position.
        MeshRenderer b = Piece(level, Mesh.Box(1f), wall, new Vector3(0f, 0f, -5f), Quaternion.Euler(0f, 45f, 0f), new Vector3(2f, 1f, 1f));
        MeshRenderer c = Piece(level, Mesh.Plane(10f, 10f), floor, Vector3.zero, Quaternion.identity, Vector3.one);

        IReadOnlyList<MeshRenderer> merged = StaticBatcher.Combine(level);

        Assert.Equal(2, merged.Count);
        MeshRenderer walls = merged.Single(m => m.sharedMaterial == wall);
        // Two boxes of 24 vertices and 36 indices give 48 and 72.
        Assert.Equal(48, walls.mesh!.vertexCount);
        Assert.Equal(72, walls.mesh.triangles.Length);
        Assert.All(new[] { a, b }, r => Assert.Same(walls, r.staticBatch));
        Assert.True(c.isPartOfStaticBatch);

        // Each original's corners appear, in world space, in the merged mesh.
        foreach (MeshRenderer r in new[] { a, b, c })
        {
            Matrix4x4 m = TransformMatrices.LocalToWorld(r.transform);
            Mesh target = merged.Single(x => x.sharedMaterial == r.sharedMaterial).mesh!;
            foreach (Vector3 v in r.mesh!.vertices)
            {
                Vector3 w = m.MultiplyPoint3x4(v);
                // The limit is on the squared distance, so 1e-8 means 0.0001 m. Vertices are
                // searched for by place because their order in the merged mesh is not promised.
                Assert.Contains(target.vertices, x => (x - w).sqrMagnitude < 1e-8f);
            }
        }
        Bounds expected = a.bounds;
        expected.Encapsulate(b.bounds);
        // The merged box must be exactly the union of the originals' boxes, neither loose nor
        // short.
        Assert.True(walls.bounds.min == expected.min && walls.bounds.max == expected.max, $"merged bounds {walls.bounds}, expected {expected}");
    }

    [Fact]
    public void Batched_originals_are_no_longer_drawn_but_keep_their_visibility()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var level = new GameObject("Level");
        MeshRenderer piece = Piece(level, Mesh.Box(1f), new Material("M"), new Vector3(0f, 0f, 5f), Quaternion.identity, Vector3.one);
        IReadOnlyList<MeshRenderer> merged = StaticBatcher.Combine(level);
        host.Step();
        // The original is replaced by the merged renderer for drawing, but code that asks whether
        // it is in view still gets an answer.
        Assert.True(piece.isVisible);
        Assert.True(merged[0].isVisible);
        Assert.Empty(StaticBatcher.Combine(level)); // already merged: nothing twice
        _ = cam;
    }

    [Fact]
    public void Mirrored_pieces_keep_their_fronts_outside()
    {
        var level = new GameObject("Level");
        // A scale of -1 on one axis mirrors the box and reverses its winding, so the merge has to
        // turn the triangles round again.
        Piece(level, Mesh.Box(1f), new Material("M"), Vector3.zero, Quaternion.identity, new Vector3(-1f, 1f, 1f));
        Mesh m = StaticBatcher.Combine(level)[0].mesh!;
        int[] t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.vertices[t[i]], b = m.vertices[t[i + 1]], c = m.vertices[t[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), m.normals[t[i]]) > 0f, $"triangle {i / 3} turned inside out");
            // The box is centred on the origin, so a triangle's midpoint gives the outward
            // direction. This is needed beside the check above, which would still pass if winding
            // and normals were both reversed.
            Assert.True(Vector3.Dot(m.normals[t[i]], (a + b + c) / 3f) > 0f, $"normal of triangle {i / 3} points inward");
        }
    }

    [Fact]
    public void Splits_before_the_vertex_limit()
    {
        var level = new GameObject("Level");
        var mat = new Material("Floor");
        // 100 segments a side make 101 * 101 = 10 201 vertices.
        Mesh big = Mesh.Plane(10f, 10f, 100); // 10 201 vertices
        for (int i = 0; i < 7; i++) Piece(level, big, mat, new Vector3(i * 10f, 0f, 0f), Quaternion.identity, Vector3.one);
        IReadOnlyList<MeshRenderer> merged = StaticBatcher.Combine(level);
        // Seven planes have 71 407 vertices, too many for one mesh, but two are enough. The sum
        // below shows that none was lost or doubled in the split.
        Assert.Equal(2, merged.Count);
        Assert.All(merged, r => Assert.True(r.mesh!.vertexCount <= Mesh.MaxVertices));
        Assert.Equal(7 * big.vertexCount, merged.Sum(r => r.mesh!.vertexCount));
    }

    [Fact]
    public void Cells_sort_triangles_by_where_they_lie()
    {
        var level = new GameObject("Level");
        var mat = new Material("Floor");
        // A 16 m plane of 2×2 quads: its triangles fall in four 8 m cells; two boxes share a cell, one has its own.
        MeshRenderer plane = Piece(level, Mesh.Plane(16f, 16f, 2), mat, new Vector3(8f, 0f, 8f), Quaternion.identity, Vector3.one);
        Piece(level, Mesh.Box(1f), mat, new Vector3(1f, 0.5f, 1f), Quaternion.identity, Vector3.one);
        Piece(level, Mesh.Box(1f), mat, new Vector3(3f, 0.5f, 2f), Quaternion.identity, Vector3.one);
        Piece(level, Mesh.Box(1f), mat, new Vector3(12f, 0.5f, 20f), Quaternion.identity, Vector3.one);

        // Cells are counted in world x and z. The plane covers 0 to 16 both ways, so its quads
        // fall one to a cell, and the box at (12, 20) adds a fifth cell beyond it.
        IReadOnlyList<MeshRenderer> merged = StaticBatcher.Combine(level.GetComponentsInChildren<MeshRenderer>(), "Cells", cellSize: 8f);

        Assert.Equal(5, merged.Count);
        // The plane has 4 quads of 2 triangles and the three boxes 12 each: 8 + 36 = 44. Cutting
        // into cells must not lose or repeat a triangle.
        Assert.Equal(8 + 3 * 12, merged.Sum(r => r.mesh!.triangles.Length / 3));
        Assert.All(merged, r => Assert.True(r.bounds.size.x <= 8.01f && r.bounds.size.z <= 8.01f, $"{r.gameObject.name} spans {r.bounds.size}"));
        MeshRenderer first = merged.Single(r => r.bounds.Contains(new Vector3(1f, 0.5f, 1f)) && r.bounds.Contains(new Vector3(3f, 0.5f, 2f)));
        // The first cell holds one quad of the plane, 2 triangles, and two boxes with 24.
        Assert.Equal(2 + 24, first.mesh!.triangles.Length / 3);
        // A piece spread over several merged meshes still counts as batched.
        Assert.True(plane.isPartOfStaticBatch);
    }

    [Fact]
    public void Merges_inside_a_scene_build_and_skips_switched_off_pieces()
    {
        // Both are set inside the build callback and read after LoadNow, which runs it before
        // returning.
        IReadOnlyList<MeshRenderer>? merged = null;
        MeshRenderer? hidden = null;
        host.Scenes.Register(0, "Level", () =>
        {
            var level = new GameObject("Level");
            var mat = new Material("M");
            Piece(level, Mesh.Box(1f), mat, Vector3.zero, Quaternion.identity, Vector3.one);
            hidden = Piece(level, Mesh.Box(1f), mat, Vector3.one, Quaternion.identity, Vector3.one);
            // Switched off before Combine runs, since the merge goes by the state it finds at that
            // moment.
            hidden.gameObject.SetActive(false);
            merged = StaticBatcher.Combine(level);
        });
        host.Scenes.LoadNow(0);
        Assert.Single(merged!);
        // 24 vertices are one box, so the hidden one did not get in.
        Assert.Equal(24, merged![0].mesh!.vertexCount);
        Assert.False(hidden!.isPartOfStaticBatch);
    }

    [Fact]
    public void Plain_colours_in_one_cell_share_a_draw_and_keep_their_colours_while_textured_ones_stay_apart()
    {
        var level = new GameObject("Level");
        var red = new Material("Red") { color = new Color(1f, 0f, 0f) };
        var blue = new Material("Blue") { color = new Color(0f, 0f, 1f) };
        // Emission belongs to the whole material and is not folded into vertex colours, so this
        // box cannot join the plain ones.
        var glowing = new Material("Glowing") { color = new Color(0f, 1f, 0f), emissionColor = Color.white };
        var tiles = new Material("Tiles") { mainTexture = new Texture2D(2, 2) };
        Piece(level, Mesh.Box(1f), red, new Vector3(1f, 0f, 1f), Quaternion.identity, Vector3.one);
        Piece(level, Mesh.Box(1f), blue, new Vector3(2f, 0f, 2f), Quaternion.identity, Vector3.one);
        Piece(level, Mesh.Box(1f), glowing, new Vector3(3f, 0f, 3f), Quaternion.identity, Vector3.one);
        Piece(level, Mesh.Box(1f), tiles, new Vector3(2f, 0f, 1f), Quaternion.identity, Vector3.one);
        // At x 12 this lies in the second 10 m cell, so it stays apart from the other red box
        // despite sharing its material.
        Piece(level, Mesh.Box(1f), red, new Vector3(12f, 0f, 1f), Quaternion.identity, Vector3.one);

        IReadOnlyList<MeshRenderer> merged = StaticBatcher.Combine(level.GetComponentsInChildren<MeshRenderer>(), "Cells", 10f, plainColoursTogether: true);

        // Red and blue in the first cell, red in the next, the glowing box (another emission) and the tiles apart.
        Assert.Equal(4, merged.Count);
        // Red and blue together have 2 * 24 = 48 vertices, a count no other merged mesh here has.
        MeshRenderer both = merged.Single(m => m.mesh!.vertexCount == 48);
        // The colours have moved into the vertices, so the shared material is white and does not
        // tint them a second time.
        Assert.Equal(Color.white, both.sharedMaterial!.color);
        // Sorting by red puts blue, with r 0, first, whatever order the pieces were merged in.
        Assert.Equal(new[] { new Color32(0, 0, 255, 255), new Color32(255, 0, 0, 255) }, both.mesh!.colors!.Distinct().OrderBy(c => c.r));
        Assert.Same(tiles, merged.Single(m => m.sharedMaterial!.mainTexture is not null).sharedMaterial);
        // Even alone in its group, the glowing box has its green moved to the vertices and keeps
        // only the emission in the material.
        Assert.Equal(Color.white, merged.Single(m => m.sharedMaterial!.emissionColor == Color.white).sharedMaterial!.color);
        Assert.False(StaticBatcher.Combine(new[] { Piece(level, Mesh.Box(1f), red, Vector3.zero, Quaternion.identity, Vector3.one) }, "Alone")
            .Single().sharedMaterial!.color == Color.white, "without the option a material keeps its own colour");
    }
}
