using Slate.Testing;

namespace FrameBench;

/// <summary>What the benchmark does to the running scene: wake everything up, then keep the player moving.</summary>
internal static class BenchScript
{
    public static void Prepare(HeadlessHost host)
    {
    }

    public static void Drive(HeadlessHost host, int frame)
    {
    }
}
