/*
 * Checks two ownership rules of the rendering API on a headless host: when a renderer takes a
 * private copy of its material, and when edited texture pixels count as changed. xUnit builds a
 * new instance of the class for each test, so a test gets its own host and Dispose ends it. The
 * material tests build renderers through Make, which hands them the shared material by reference;
 * the texture test needs no renderer.
 */
using Slate.Testing;

namespace Slate.Tests.Rendering;

public sealed class MaterialAndTextureTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private static MeshRenderer Make(Material shared)
    {
        MeshRenderer r = new GameObject("R").AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box(1f);
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Material_copies_once_and_leaves_the_shared_one_alone()
    {
        var shared = new Material("Wall") { color = Color.white };
        MeshRenderer a = Make(shared), b = Make(shared);

        Material own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        // Once the private copy exists, sharedMaterial returns it too, so the two properties agree
        // until a new shared material is assigned.
        Assert.Same(own, a.sharedMaterial);
        own.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Changing the shared material reaches every renderer still using it.
        shared.color = Color.blue;
        Assert.Equal(Color.blue, b.sharedMaterial!.color);
        Assert.Equal(Color.red, a.sharedMaterial!.color);
    }

    [Fact]
    public void Assigning_a_shared_material_drops_the_private_copy()
    {
        var first = new Material("A");
        var second = new Material("B");
        MeshRenderer r = Make(first);
        // The read is made only for its side effect: it creates the private copy that the next
        // assignment must drop.
        _ = r.material;
        r.sharedMaterial = second;
        Assert.Same(second, r.sharedMaterial);
        Material copy = r.material!; // reading material copies the new shared one
        Assert.NotSame(second, copy);
        Assert.Equal("B (Instance)", copy.name);
    }

    [Fact]
    public void Copied_object_gets_its_own_copy_on_first_read()
    {
        var shared = new Material("Door");
        MeshRenderer original = Make(shared);
        Material originalOwn = original.material!;
        MeshRenderer copy = Object.Instantiate(original);
        Assert.Same(originalOwn, copy.sharedMaterial); // copied as it stood
        Material copyOwn = copy.material!;
        Assert.NotSame(originalOwn, copyOwn);
        copyOwn.color = Color.green;
        Assert.NotEqual(Color.green, original.material!.color);
    }

    [Fact]
    public void Texture_pixels_are_bottom_first_and_apply_bumps_the_version()
    {
        var t = new Texture2D(4, 2);
        int v = t.Version;
        t.SetPixel(1, 0, Color.red);
        t.SetPixel32(3, 1, new Color32(1, 2, 3, 4));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel(1, 0));
        // Pixels lie row by row, so (3, 1) in a texture 4 wide is index 1 * 4 + 3 = 7, the last of
        // 8.
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixels32()[1 * 4 + 3]);
        // Writing pixels leaves Version alone, so many edits cost one upload after Apply.
        Assert.Equal(v, t.Version);
        t.Apply();
        Assert.True(t.Version > v, "Apply must tell the backend to upload again");
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(4, 0, Color.red));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(0, -1));
        // A 4 by 2 texture needs 8 pixels, so an array of 3 is refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }
}
