using System.Runtime.CompilerServices;

namespace Slate.Tests.Scenes;

/// <summary>
/// With <see cref="EngineOptions.CompactMemoryOnSceneChange"/> a scene change gives the old scene's memory
/// back within the frame that loads: what only the old scene held is gone from the heap once the new scene
/// is built, and garbage the builder made is gone too.
/// </summary>
public sealed class SceneChangeMemoryTests
{
    private sealed class Ballast : Behaviour
    {
        public byte[]? data;
    }

    [Fact]
    public void The_old_scene_and_the_builders_garbage_are_collected_by_the_time_the_new_scene_is_built()
    {
        string data = Path.Combine(Path.GetTempPath(), "slate-memory-" + Guid.NewGuid().ToString("N"));
        WeakReference oldScene = null!, builderGarbage = null!;
        using (var engine = new Engine(new EngineOptions { DataFolder = data, CompactMemoryOnSceneChange = true, WriteLogFile = false, EchoLogToConsole = false }))
        {
            engine.Scenes.Register(0, "Heavy", () => oldScene = Fill(new GameObject("Heavy").AddComponent<Ballast>()));
            engine.Scenes.Register(1, "Light", () => builderGarbage = Scratch());
            engine.Scenes.LoadNow(0);
            Assert.True(oldScene.IsAlive, "the scene's own buffer is live while the scene is");

            engine.Scenes.LoadNow(1);
            Assert.False(oldScene.IsAlive, "the old scene's buffer must be collected by the change");
            Assert.False(builderGarbage.IsAlive, "what the builder made and dropped must be collected too");
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Fill(Ballast b)
    {
        b.data = new byte[32 << 20];
        return new WeakReference(b.data);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Scratch() => new(new byte[8 << 20]);
}
