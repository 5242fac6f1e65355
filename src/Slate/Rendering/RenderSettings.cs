namespace Slate;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>The scene's fog and ambient light. Reset to the defaults when a scene is unloaded.</summary>
public sealed class RenderSettingsData
{
    public bool fog { get; set; }
    public Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public FogMode fogMode { get; set; } = FogMode.ExponentialSquared;
    /// <summary>For the exponential modes.</summary>
    public float fogDensity { get; set; } = 0.01f;
    /// <summary>For linear fog: where it begins and where it hides everything, in metres from the camera.</summary>
    public float fogStartDistance { get; set; }
    public float fogEndDistance { get; set; } = 300f;
    /// <summary>Light that reaches every surface from no direction.</summary>
    public Color ambientLight { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>
    /// Fog visibility below which a surface cannot change a pixel's 8-bit colour: a quarter of one step,
    /// which leaves room for surfaces lit brighter than white before the clamp.
    /// </summary>
    public const float HiddenVisibility = 1f / 1024f;

    /// <summary>
    /// The distance from the eye beyond which the fog leaves less than <see cref="HiddenVisibility"/> of a
    /// surface, so it shows as the fog colour alone; infinity without fog or with fog that never gets there.
    /// </summary>
    public float HiddenDistance()
    {
        if (!fog) return float.PositiveInfinity;
        switch (fogMode)
        {
            case FogMode.Linear:
                return fogEndDistance <= fogStartDistance ? fogEndDistance
                    : fogEndDistance - HiddenVisibility * (fogEndDistance - fogStartDistance);
            case FogMode.Exponential:
                return fogDensity > 0f ? -MathF.Log(HiddenVisibility) / fogDensity : float.PositiveInfinity;
            default:
                return fogDensity > 0f ? MathF.Sqrt(-MathF.Log(HiddenVisibility)) / fogDensity : float.PositiveInfinity;
        }
    }

    /// <summary>How much of a surface at <paramref name="distance"/> the fog leaves visible: 1 clear, 0 hidden.</summary>
    public float Visibility(float distance)
    {
        if (!fog) return 1f;
        return fogMode switch
        {
            FogMode.Linear => fogEndDistance <= fogStartDistance
                ? (distance >= fogEndDistance ? 0f : 1f)
                : Mathf.Clamp01((fogEndDistance - distance) / (fogEndDistance - fogStartDistance)),
            FogMode.Exponential => MathF.Exp(-fogDensity * distance),
            _ => MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
    }
}

/// <summary>The running engine's fog and ambient light, for game code.</summary>
public static class RenderSettings
{
    private static RenderSettingsData S => RenderScene.Of(Engine.Current).Settings;

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
}
