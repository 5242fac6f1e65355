namespace HallPass.Content.Characters;

/// <summary>
/// Round meshes for the figures: shapes turned about the vertical axis from a side profile. The texture
/// wraps once around (u) and runs up with the height (v, 0 at the lowest point, 1 at the highest), with the middle of the texture (u = 0.5) facing
/// forward (+z), so a face painted there looks out of the figure's front.
/// </summary>
public static class RoundShapes
{
    /// <summary>
    /// Turns <paramref name="profile"/> (radius, height) pairs, bottom to top, about the y axis in
    /// <paramref name="segments"/> steps. A radius of 0 closes the shape at that end.
    /// </summary>
    public static Mesh Lathe(string name, IReadOnlyList<(float radius, float y)> profile, int segments = 16)
    {
        if (profile.Count < 2) throw new ArgumentException("A profile needs two points or more.", nameof(profile));
        var b = new Mesh.ShapeBuilder();
        int rings = profile.Count;
        float low = float.MaxValue, high = float.MinValue;
        foreach ((_, float py) in profile)
        {
            low = Math.Min(low, py);
            high = Math.Max(high, py);
        }
        float span = high > low ? high - low : 1f;
        var index = new int[rings, segments + 1];
        var normals = new Vector3[rings, segments + 1];
        for (int i = 0; i < rings; i++)
        {
            // The profile's outward normal, from its neighbours' slope.
            (float r0, float y0) = profile[Math.Max(0, i - 1)];
            (float r1, float y1) = profile[Math.Min(rings - 1, i + 1)];
            var side = new Vector2(y1 - y0, -(r1 - r0));
            if (side.sqrMagnitude < 1e-12f) side = new Vector2(1f, 0f);
            side = side.normalized;
            (float r, float y) = profile[i];
            for (int j = 0; j <= segments; j++)
            {
                float u = j / (float)segments;
                float phi = 2f * MathF.PI * (u - 0.5f);
                float sin = MathF.Sin(phi), cos = MathF.Cos(phi);
                var normal = new Vector3(side.x * sin, side.y, side.x * cos);
                normals[i, j] = normal;
                index[i, j] = b.Vertex(new Vector3(r * sin, y, r * cos), normal, new Vector2(u, (y - low) / span));
            }
        }
        for (int i = 0; i < rings - 1; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                Vector3 front = normals[i, j] + normals[i + 1, j + 1];
                bool bottomPole = profile[i].radius <= 0f, topPole = profile[i + 1].radius <= 0f;
                if (bottomPole && topPole) continue;
                if (bottomPole) b.TriangleFacing(index[i, j], index[i + 1, j], index[i + 1, j + 1], front);
                else if (topPole) b.TriangleFacing(index[i, j], index[i + 1, j], index[i, j + 1], front);
                else b.QuadFacing(index[i, j], index[i + 1, j], index[i + 1, j + 1], index[i, j + 1], front);
            }
        }
        return b.Build(name);
    }

    /// <summary>A ball of <paramref name="radius"/> centred on the origin.</summary>
    public static Mesh Ball(string name, float radius, int segments = 12, int rings = 8) =>
        Lathe(name, Arc(radius, radius, 0f, rings), segments);

    /// <summary>
    /// A half-ellipse profile from the bottom pole to the top pole: <paramref name="rx"/> wide,
    /// <paramref name="ry"/> tall, centred at height <paramref name="cy"/>.
    /// </summary>
    public static (float radius, float y)[] Arc(float rx, float ry, float cy, int steps)
    {
        var points = new (float, float)[steps + 1];
        for (int k = 0; k <= steps; k++)
        {
            float a = MathF.PI * k / steps;
            points[k] = (k == 0 || k == steps ? 0f : rx * MathF.Sin(a), cy - ry * MathF.Cos(a));
        }
        return points;
    }
}
