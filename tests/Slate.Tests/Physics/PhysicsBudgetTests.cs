using System.Diagnostics;
using Xunit.Abstractions;

namespace Slate.Tests;

/// <summary>A school-sized world: its step plus a frame's rays must stay far inside the frame budget and allocate nothing.</summary>
public sealed class PhysicsBudgetTests
{
    private readonly ITestOutputHelper output;

    public PhysicsBudgetTests(ITestOutputHelper output) => this.output = output;

    private sealed class School : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly List<Transform> Walkers = new();
        public readonly Rigidbody Player;
        public readonly PhysicsWorld World;
        private float angle;

        public School()
        {
            // 300 wall boxes on a 20 × 15 grid, 20 room trigger zones, 14 kinematic characters with a
            // sight trigger each, and the player's dynamic capsule.
            for (int i = 0; i < 20; i++)
                for (int k = 0; k < 15; k++)
                    Scene.Box(new Vector3(i * 6f, 1.5f, k * 6f), new Vector3(3f, 3f, 0.3f), layer: 8);
            for (int z = 0; z < 20; z++)
                Scene.Box(new Vector3(z * 6f + 3f, 1.5f, 40f), new Vector3(6f, 3f, 6f), trigger: true, name: "room");
            for (int n = 0; n < 14; n++)
            {
                var npc = new GameObject("npc") { layer = 9 };
                npc.transform.position = new Vector3(n * 8f + 3f, 1f, 40f);
                npc.AddComponent<Rigidbody>().isKinematic = true;
                var body = npc.AddComponent<CapsuleCollider>();
                body.radius = 0.4f;
                var sight = npc.AddComponent<SphereCollider>();
                sight.radius = 2f;
                sight.isTrigger = true;
                Walkers.Add(npc.transform);
            }
            Player = Scene.Body(new Vector3(3f, 1f, 3f));
            Player.gameObject.layer = 10;
            Scene.Host.Step(3);
            World = Scene.Host.Engine.GetSystem<PhysicsWorld>()!;
        }

        /// <summary>What one frame asks of physics: characters moved, the player's velocity written, a step, a dozen rays.</summary>
        public int Frame()
        {
            angle += 0.02f;
            for (int n = 0; n < Walkers.Count; n++)
                Walkers[n].position = new Vector3(n * 8f + 3f + 6f * MathF.Cos(angle + n), 1f, 40f + 6f * MathF.Sin(angle + n));
            Player.velocity = new Vector3(4f * MathF.Cos(angle * 0.3f), 0f, 4f * MathF.Sin(angle * 0.3f));
            World.OnPhysicsStep(0.02f);
            int hits = 0;
            Vector3 eye = Player.position + Vector3.up;
            for (int r = 0; r < 10; r++)
                if (Physics.Raycast(eye, new Vector3(MathF.Cos(r), 0f, MathF.Sin(r)), 10f, 1 << 8)) hits++;
            if (Physics.Linecast(eye, new Vector3(999999f, 1f, 40f), 1 << 8)) hits++;
            if (Physics.Linecast(eye, Walkers[0].position, 1 << 8)) hits++;
            return hits;
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Step_and_a_dozen_rays_stay_well_under_a_millisecond()
    {
        using var school = new School();
        for (int i = 0; i < 300; i++) school.Frame();

        const int frames = 1000;
        var times = new double[frames];
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            school.Frame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        double mean = times.Average(), p50 = times[frames / 2], p99 = times[frames * 99 / 100];
        output.WriteLine($"physics step + 12 casts: mean {mean:F4} ms, p50 {p50:F4} ms, p99 {p99:F4} ms, {school.World.ColliderCount} colliders");
        Assert.True(p50 < 1.0, $"median frame of physics took {p50:F3} ms");
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        using var school = new School();
        for (int i = 0; i < 500; i++) school.Frame();

        // Steady state allocates on every frame; a one-off (the runtime re-compiling a hot method on a busy
        // machine) shows in one window only, so the quietest of three windows is what counts.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) school.Frame();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(allocated == 0, $"100 frames of physics allocated {allocated} bytes");
    }
}
