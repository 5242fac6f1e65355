using System.Globalization;

namespace Slate.Tweening;

/// <summary>Short, culture-free value texts for tween descriptions: whole numbers without decimals, at most two otherwise.</summary>
internal static class TweenFormat
{
    public static string Number(float v)
    {
        if (MathF.Abs(v) < 0.005f) v = 0f;
        return v.ToString("0.##", CultureInfo.InvariantCulture);
    }

    public static string Value(float v) => Number(v);
    public static string Value(Vector2 v) => $"({Number(v.x)}, {Number(v.y)})";
    public static string Value(Vector3 v) => $"({Number(v.x)}, {Number(v.y)}, {Number(v.z)})";
    public static string Value(Color c) => $"RGBA({Number(c.r)}, {Number(c.g)}, {Number(c.b)}, {Number(c.a)})";
    public static string Value(Quaternion q) => Value(q.eulerAngles);
}
