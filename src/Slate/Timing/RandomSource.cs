namespace Slate;

/// <summary>The engine's random numbers: int ranges are half-open, float ranges inclusive. Seedable for tests and replays.</summary>
public sealed class RandomSource
{
    private System.Random generator;

    public RandomSource(int? seed = null) => generator = seed is { } s ? new System.Random(s) : new System.Random();

    public void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>Uniform in [min, max); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive);

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value01();

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value01() => generator.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}

/// <summary>The running engine's random source, for game code.</summary>
public static class Random
{
    private static RandomSource R => Engine.Current.Random;

    public static void InitState(int seed) => R.InitState(seed);

    /// <summary>Uniform int in [min, max).</summary>
    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) => R.Range(minInclusive, maxInclusive);

    /// <summary>Uniform in [0, 1].</summary>
    public static float value => R.Value01();

    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = R.Range(0f, MathF.PI * 2f);
            float radius = MathF.Sqrt(R.Value01());
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }
}
