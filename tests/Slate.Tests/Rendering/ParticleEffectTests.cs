/*
 * Tests the particle simulation and the mesh built from it without a display, by stepping a
 * headless host through frames of known length. Make gives a still effect with a fixed lifetime of
 * 1 s, and a test then sets the rate, burst, motion or colours it needs before calling Play.
 * Counts, positions and colours can therefore be worked out by hand. The last test uses random
 * ranges instead, and checks memory rather than exact values.
 */
using Slate.Testing;

namespace Slate.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    // Frames of 1/16 s (the clock clamps longer ones) and births every 1/4 s: every boundary falls exactly
    // on a frame. Step(2) is 1/8 s.
    private readonly HeadlessHost host = HeadlessHost.Create();

    public ParticleEffectTests()
    {
        // 1/16 s is exact in binary floating point, so adding up frames brings no rounding that
        // could shift a birth or death to the next frame.
        host.FrameTime = 0.0625f;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static ParticleEffect Make(Vector3 at = default)
    {
        var go = new GameObject("Sparks");
        go.transform.position = at;
        ParticleEffect fx = go.AddComponent<ParticleEffect>();
        fx.sharedMaterial = new Material("Spark") { lit = false, renderMode = RenderMode.Transparent };
        // Equal ends of the range leave nothing to chance: a particle lives exactly 1 s, and its
        // age in seconds is also the share of its life.
        fx.lifetime = new Vector2(1f, 1f);
        fx.speed = new Vector2(0f, 0f);
        return fx;
    }

    [Fact]
    public void A_stream_is_born_every_step_for_its_duration_and_each_particle_dies_at_its_lifetime()
    {
        ParticleEffect fx = Make();
        fx.rate = 4f;
        fx.duration = 1f;
        fx.Play();
        Assert.Equal(1, fx.particleCount); // the first is born with the call

        // Count after each 1/8 s frame: births at 0, 0.25, 0.5, 0.75 (1.0 is the end), deaths 1 s after each.
        int[] expected = { 1, 2, 2, 3, 3, 4, 4, 3, 3, 2, 2, 1, 1, 0, 0 };
        // The stream ends with the eighth entry, at 8 * 0.125 = 1 s, while its particles live on
        // until the fourteenth.
        bool[] emitting = { true, true, true, true, true, true, true, false, false, false, false, false, false, false, false };
        for (int frame = 0; frame < expected.Length; frame++)
        {
            host.Step(2);
            // At 1 s, for example, four have been born and the one from time 0 dies on that very
            // frame, which leaves 3. The last, born at 0.75 s, is gone at 1.75 s.
            Assert.True(expected[frame] == fx.particleCount, $"after {(frame + 1) * 0.125f} s: {fx.particleCount} particles, expected {expected[frame]}");
            Assert.True(emitting[frame] == fx.isEmitting, $"after {(frame + 1) * 0.125f} s the stream {(fx.isEmitting ? "still runs" : "has ended")}");
        }
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void Play_bursts_at_once_Stop_ends_the_stream_and_a_clearing_stop_drops_the_rest()
    {
        ParticleEffect fx = Make();
        fx.burst = 5;
        fx.rate = 4f; // until stopped
        fx.Play();
        // Play gives the burst of 5 and the first stream particle at once, without waiting for a
        // frame.
        Assert.Equal(6, fx.particleCount);
        host.Step(4); // 0.25 s: one more from the stream
        Assert.Equal(7, fx.particleCount);

        fx.Stop();
        Assert.False(fx.isEmitting);
        Assert.True(fx.isPlaying, "particles in the air live on after a plain stop");
        host.Step(8); // 0.75 s: no births, none old enough to die
        Assert.Equal(7, fx.particleCount);
        host.Step(4); // 1.0 s: the burst and the first stream particle are gone
        // The survivor was born at 0.25 s and would live until 1.25 s.
        Assert.Equal(1, fx.particleCount);

        fx.Play(); // plays again from the start
        // Playing again keeps that survivor: 1 + 5 from the burst + 1 from the stream = 7.
        Assert.Equal(7, fx.particleCount);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void A_particle_flies_falls_shrinks_and_fades_with_its_age()
    {
        ParticleEffect fx = Make(new Vector3(1f, 2f, 3f));
        fx.transform.rotation = Quaternion.Euler(0f, 90f, 0f); // local forward is world +x
        fx.direction = Vector3.forward;
        fx.spreadAngle = 0f;
        fx.speed = new Vector2(2f, 2f);
        // After 0.5 s the fall is 8 * 0.5 * 0.5 / 2 = 1 m and the flight 2 * 0.5 = 1 m, so the
        // particle goes from (1, 2, 3) to (2, 1, 3). The tolerance rules out a plain Euler sum,
        // which at this frame length would be 0.125 m off.
        fx.gravity = 8f;
        fx.startSize = 0.4f;
        fx.endSize = 0f;
        fx.startColor = new Color(1f, 1f, 0f, 1f);
        fx.endColor = new Color(1f, 0f, 0f, 0f);
        fx.burst = 1;
        fx.Play();
        host.Step(8); // 0.5 s

        Vector3 p = fx.GetParticlePosition(0);
        Assert.True((p - new Vector3(2f, 1f, 3f)).magnitude < 1e-4f, $"at 0.5 s the particle is at {p}, not 1 m along +x and 1 m down");
        Assert.Equal(0.5f, fx.GetParticleLife(0), 4);

        // Seen from straight behind (camera looking along +z): a 0.2 m square of half-faded orange.
        DynamicMesh mesh = fx.BuildMesh(new Vector3(2f, 1f, -5f), Quaternion.identity);
        Assert.Equal(4, mesh.vertexCount);
        Assert.Equal(6, mesh.indexCount);
        // Vertices 0 and 2 are opposite corners. Halfway from 0.4 to 0 the side is 0.2 m, so they
        // differ by 0.2 in x and in y.
        Assert.True((mesh.vertices[2] - mesh.vertices[0] - new Vector3(0.2f, 0.2f, 0f)).magnitude < 1e-4f, $"corners {mesh.vertices[0]} and {mesh.vertices[2]}");
        // Green and alpha are halfway from 1 to 0, and 0.5 * 255 = 127.5 rounds up to 128.
        Assert.Equal(new Color32(255, 128, 0, 128), mesh.colors[0]);
        // Clockwise from the camera's side: the front normal points back at the camera.
        Vector3 front = Vector3.Cross(mesh.vertices[1] - mesh.vertices[0], mesh.vertices[2] - mesh.vertices[0]);
        Assert.True(front.z < 0f, $"the quad faces away from the camera: {front}");
        Assert.True(fx.bounds.Contains(p), "the renderer's box holds its particles");
    }

    [Fact]
    public void The_effect_is_visible_only_while_particles_are_in_view()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        RenderScene scene = RenderScene.Of(host.Engine);
        ParticleEffect fx = Make(new Vector3(0f, 0f, 5f));
        fx.burst = 3;
        // Visibility is worked out directly, without a frame, so the particles do not age between
        // the checks.
        scene.UpdateVisibility();
        Assert.False(fx.isVisible, "an effect with no particles draws nothing");
        fx.Play();
        scene.UpdateVisibility();
        Assert.True(fx.isVisible);
        cam.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        scene.UpdateVisibility();
        Assert.False(fx.isVisible, "behind the camera");
    }

    [Fact]
    public void Ten_streaming_emitters_of_fifty_particles_allocate_nothing_per_frame()
    {
        host.FrameTime = 1f / 60f;
        var effects = new ParticleEffect[10];
        for (int i = 0; i < effects.Length; i++)
        {
            ParticleEffect fx = effects[i] = Make(new Vector3(i, 0f, 0f));
            // A stream of 60 a second living up to 0.9 s could reach 54, so the cap can come into
            // play.
            fx.maxParticles = 50;
            fx.rate = 60f;
            fx.lifetime = new Vector2(0.6f, 0.9f);
            fx.speed = new Vector2(1f, 3f);
            fx.gravity = 9.8f;
            fx.Play();
        }
        // Warm-up: 90 frames are 1.5 s, longer than the longest life of 0.9 s, so births and
        // deaths are in balance and the buffers have grown before allocations are counted.
        for (int f = 0; f < 90; f++)
        {
            host.Step();
            foreach (ParticleEffect fx in effects) fx.BuildMesh(new Vector3(0f, 1f, -5f), Quaternion.identity);
        }

        // The counter covers this thread alone, so allocations by tests on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            foreach (ParticleEffect fx in effects) fx.BuildMesh(new Vector3(0f, 1f, -5f), Quaternion.identity);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Lives of 0.6 to 0.9 s at 60 births a second mean about 36 to 54 particles before the
        // cap. The range proves that the streams were really running while nothing was allocated.
        Assert.All(effects, fx => Assert.InRange(fx.particleCount, 30, 50));
        Assert.True(allocated == 0, $"120 frames of 10 streams allocated {allocated} bytes");
    }
}
