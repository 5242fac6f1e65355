namespace HallPass.Content.Characters;

/// <summary>
/// Paints a built figure as seen from straight in front (looking along -z at its face, so its left is on the
/// picture's right): every mesh part is filled with its own material, colour and texture, lit from above
/// and in front, with a depth test, over a dark ground. What the player sees of a character, as a picture.
/// </summary>
public static class ModelPortrait
{
    private static readonly Vector3 Light = new Vector3(0.25f, 0.55f, 0.8f).normalized;

    /// <param name="figure">The figure's root; every mesh renderer under it is drawn (inactive parts too).</param>
    /// <param name="centre">The world point at the picture's centre.</param>
    /// <param name="viewHeight">How many metres the picture spans from bottom to top.</param>
    /// <returns>Pixels row by row from the top.</returns>
    public static Color[] Paint(Transform figure, Vector3 centre, float viewHeight, int width, int height, Color ground, float ambient = 0.28f)
    {
        var colors = new Color[width * height];
        var depth = new float[width * height];
        Array.Fill(colors, ground);
        Array.Fill(depth, float.NegativeInfinity);
        float scale = height / viewHeight;

        // Screen x grows to the viewer's right (world -x), screen y downwards.
        Vector2 ToScreen(Vector3 p) => new(width * 0.5f - (p.x - centre.x) * scale, height * 0.5f - (p.y - centre.y) * scale);

        foreach (MeshRenderer renderer in figure.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.mesh is not { } mesh || renderer.sharedMaterial is not { } material) continue;
            Vector3[] vertices = mesh.vertices;
            Vector3[] normals = mesh.normals;
            Vector2[] uvs = mesh.uv;
            int[] triangles = mesh.triangles;
            Transform t = renderer.transform;
            var world = new Vector3[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) world[i] = t.TransformPoint(vertices[i]);
            Texture2D? texture = material.mainTexture as Texture2D;

            for (int k = 0; k + 2 < triangles.Length; k += 3)
            {
                int i0 = triangles[k], i1 = triangles[k + 1], i2 = triangles[k + 2];
                Vector3 n = normals.Length == vertices.Length
                    ? t.TransformDirection(normals[i0] + normals[i1] + normals[i2]).normalized
                    : Vector3.Cross(world[i1] - world[i0], world[i2] - world[i0]).normalized;
                if (n.z <= 0f) continue; // faces turned away from the viewer
                float shade = ambient + (1f - ambient) * MathF.Max(0f, Vector3.Dot(n, Light));
                Fill(ToScreen(world[i0]), ToScreen(world[i1]), ToScreen(world[i2]), world[i0].z, world[i1].z, world[i2].z,
                    uvs.Length == vertices.Length ? uvs[i0] : Vector2.zero, uvs.Length == vertices.Length ? uvs[i1] : Vector2.zero,
                    uvs.Length == vertices.Length ? uvs[i2] : Vector2.zero, material.color, texture, shade, colors, depth, width, height);
            }
        }
        return colors;
    }

    private static void Fill(Vector2 a, Vector2 b, Vector2 c, float za, float zb, float zc, Vector2 ua, Vector2 ub, Vector2 uc,
        Color tint, Texture2D? texture, float shade, Color[] colors, float[] depth, int width, int height)
    {
        float area = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.x, MathF.Min(b.x, c.x))));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.x, MathF.Max(b.x, c.x))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.y, MathF.Min(b.y, c.y))));
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.y, MathF.Max(b.y, c.y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.x - px) * (c.y - py) - (b.y - py) * (c.x - px)) / area;
                float w1 = ((c.x - px) * (a.y - py) - (c.y - py) * (a.x - px)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * za + w1 * zb + w2 * zc;
                int at = y * width + x;
                if (z <= depth[at]) continue;
                depth[at] = z;
                Color colour = tint;
                if (texture is not null)
                {
                    Vector2 uv = ua * w0 + ub * w1 + uc * w2;
                    int tx = Math.Clamp((int)(uv.x * texture.width), 0, texture.width - 1);
                    int ty = Math.Clamp((int)(uv.y * texture.height), 0, texture.height - 1);
                    Color texel = texture.GetPixel(tx, ty);
                    colour = new Color(texel.r * tint.r, texel.g * tint.g, texel.b * tint.b, 1f);
                }
                colors[at] = new Color(colour.r * shade, colour.g * shade, colour.b * shade, 1f);
            }
    }
}
