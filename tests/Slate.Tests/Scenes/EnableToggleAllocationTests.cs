/*
 * Checks that switching a behaviour off and on allocates no managed memory on the calling thread.
 */
using Slate.Testing;

namespace Slate.Tests.Scenes;

public class EnableToggleAllocationTests
{
    private sealed class Lamp : Behaviour, ILateUpdate
    {
        public int enables;
        protected override void OnEnable() => enables++;
        public void LateUpdate() { }
    }

    [Fact]
    public void Switching_a_behaviour_on_and_off_allocates_nothing()
    {
        using var host = HeadlessHost.Create();
        var lamp = new GameObject("lamp").AddComponent<Lamp>();
        host.Step();
        // Warm-up switches, so that one-time costs fall outside the measured loop.
        for (int i = 0; i < 10; i++) { lamp.enabled = false; lamp.enabled = true; }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { lamp.enabled = false; lamp.enabled = true; }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One enable at creation, 10 in the warm-up and 1000 measured: every switch really reached
        // OnEnable.
        Assert.Equal(1011, lamp.enables);
        Assert.True(allocated == 0, $"1000 switches off and on allocated {allocated} bytes (the lamp culler switches lights every frame)");
    }
}
