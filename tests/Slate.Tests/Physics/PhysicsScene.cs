/*
 * Starts a headless engine for one test and offers short builders that create an object, place it
 * and attach a configured collider. Create the scene before any object and dispose it at the end,
 * which also disposes the host; tests reach stepping, the clock and the log through Host.
 * VectorAssert adds the tolerant vector comparison the physics tests share.
 */
using Slate.Testing;

namespace Slate.Tests;

/// <summary>A headless engine with helpers to place colliders in a few lines.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene() => Host = HeadlessHost.Create();

    public HeadlessHost Host { get; }

    public BoxCollider Box(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(Vector3 position, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        return sphere;
    }

    /// <summary>
    /// Height is the full length with both caps: radius 1 and height 4 put the tips 2 from the
    /// centre. Direction 1 is the y axis, so a capsule stands upright by default.
    /// </summary>
    public CapsuleCollider Capsule(Vector3 position, float radius, float height, int direction = 1, string name = "capsule")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.direction = direction;
        return capsule;
    }

    /// <summary>One shape of each kind by name, centred at <paramref name="position"/> with a half size of about 1.</summary>
    public Collider Shape(string kind, Vector3 position) => kind switch
    {
        "box" => Box(position, new Vector3(2f, 2f, 2f)),
        "sphere" => Sphere(position, 1f),
        "capsule" => Capsule(position, 1f, 4f),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>The player's body as the game builds it: a capsule with a dynamic rigid body.</summary>
    public Rigidbody Body(Vector3 position, float radius = 0.5f, float height = 2f)
    {
        // The object stays on layer 0. With the default height of 2, a body placed at y 1 has its
        // lowest point at y 0.
        var go = new GameObject("body");
        go.transform.position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        return go.AddComponent<Rigidbody>();
    }

    public void Dispose() => Host.Dispose();
}

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f, string? what = null)
    {
        // Measures the length of the difference, not each axis separately, so small errors on
        // several axes add up. An error equal to the tolerance passes; NaN fails, since the
        // comparison is then false.
        float error = (expected - actual).magnitude;
        Assert.True(error <= tolerance, $"{what ?? "vector"}: expected {expected.ToString("F4")}, got {actual.ToString("F4")} (off by {error})");
    }
}
