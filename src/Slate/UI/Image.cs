namespace Slate.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins by method: Horizontal 0 left / 1 right; Vertical 0 bottom / 1 top; Radial360 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A sprite (or a plain rectangle without one) stretched over the element, tinted by its colour. Sliced
/// images keep the sprite's borders at their pixel size; filled images show the part given by
/// <see cref="fillAmount"/> (a bar growing from one edge, or a pie sweeping around the centre).
/// </summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;

    public float fillAmount
    {
        get => fill;
        set => fill = Mathf.Clamp01(value);
    }

    /// <summary>Shrinks the picture to the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel for sliced borders.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public override float preferredWidth => sprite?.rect.width ?? 0f;
    public override float preferredHeight => sprite?.rect.height ?? 0f;

    /// <summary>Sizes the element to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        RectTransform rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, sprite.rect.width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, sprite.rect.height);
    }

    internal override void CaptureLook(ref UiLook look)
    {
        look.reference = sprite;
        // A sprite's picture may be redrawn in place; its version tells.
        look.number = sprite?.texture.Version ?? 0;
        look.flags = (int)type | (int)fillMethod << 4 | (fillClockwise ? 1 << 8 : 0) | (preserveAspect ? 1 << 9 : 0);
        look.f0 = fill;
        look.f1 = pixelsPerUnitMultiplier;
        look.f2 = fillOrigin;
    }

    internal override void Populate(UiDrawList list, in Affine2D m, Rect rect, float groupAlpha)
    {
        Color c = FinalColor(color, groupAlpha);
        if (c.a <= 0f || rect.width <= 0f || rect.height <= 0f) return;
        SpriteImage? tex = sprite?.texture;
        (float u0, float v0, float u1, float v1) = sprite?.UvRect ?? (0f, 0f, 1f, 1f);

        if (type == ImageType.Sliced && sprite is { border.IsEmpty: false })
        {
            PopulateSliced(list, m, rect, c, sprite, u0, v0, u1, v1);
            return;
        }

        if (preserveAspect && sprite is not null) rect = FitAspect(rect, sprite.rect.width / sprite.rect.height);

        if (type != ImageType.Filled)
        {
            list.AddQuad(m, tex, c, rect.xMin, rect.yMin, rect.xMax, rect.yMax, u0, v0, u1, v1);
            return;
        }
        if (fill <= 0f) return;

        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.width * fill, du = (u1 - u0) * fill;
                if (fillOrigin == FillOrigin.Right)
                    list.AddQuad(m, tex, c, rect.xMax - w, rect.yMin, rect.xMax, rect.yMax, u1 - du, v0, u1, v1);
                else
                    list.AddQuad(m, tex, c, rect.xMin, rect.yMin, rect.xMin + w, rect.yMax, u0, v0, u0 + du, v1);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.height * fill, dv = (v1 - v0) * fill;
                if (fillOrigin == FillOrigin.Top)
                    list.AddQuad(m, tex, c, rect.xMin, rect.yMax - h, rect.xMax, rect.yMax, u0, v0, u1, v0 + dv);
                else
                    list.AddQuad(m, tex, c, rect.xMin, rect.yMin, rect.xMax, rect.yMin + h, u0, v1 - dv, u1, v1);
                break;
            }
            default:
                PopulateRadial(list, m, rect, c, tex, u0, v0, u1, v1);
                break;
        }
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (aspect <= 0f || !float.IsFinite(aspect)) return rect;
        float w = rect.width, h = rect.height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        Vector2 c = rect.center;
        return new Rect(c.x - w * 0.5f, c.y - h * 0.5f, w, h);
    }

    private void PopulateSliced(UiDrawList list, in Affine2D m, Rect rect, Color c, Sprite s, float u0, float v0, float u1, float v1)
    {
        SpriteBorder b = s.border;
        float k = pixelsPerUnitMultiplier <= 0f ? 1f : pixelsPerUnitMultiplier;
        float left = b.left * k, right = b.right * k, bottom = b.bottom * k, top = b.top * k;
        // Borders wider than the rectangle shrink together, so opposite borders meet instead of crossing.
        float sx = left + right > rect.width ? rect.width / (left + right) : 1f;
        float sy = bottom + top > rect.height ? rect.height / (bottom + top) : 1f;
        left *= sx; right *= sx; bottom *= sy; top *= sy;

        float tw = s.texture.width, th = s.texture.height;
        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + left, rect.xMax - right, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + bottom, rect.yMax - top, rect.yMax };
        Span<float> us = stackalloc float[] { u0, u0 + b.left / tw, u1 - b.right / tw, u1 };
        // v runs down the image: the rectangle's bottom edge is the sprite's bottom row.
        Span<float> vs = stackalloc float[] { v1, v1 - b.bottom / th, v0 + b.top / th, v0 };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
                list.AddQuad(m, s.texture, c, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi]);
    }

    // The sweep is even in angle on the image stretched to a square, so a pie keeps its look on any rectangle.
    private void PopulateRadial(UiDrawList list, in Affine2D m, Rect rect, Color c, SpriteImage? tex, float u0, float v0, float u1, float v1)
    {
        Vector2 centre = rect.center;
        float startDeg = fillOrigin switch
        {
            FillOrigin.RadialRight => 0f,
            FillOrigin.RadialTop => 90f,
            FillOrigin.RadialLeft => 180f,
            _ => 270f,
        };
        float dir = fillClockwise ? -1f : 1f;
        float total = 360f * fill;

        // Cut points: the start, every corner inside the sweep, the end. Between cuts the boundary is one straight edge.
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        Span<float> offsets = stackalloc float[4];
        int k = 0;
        for (int corner = 45; corner < 360; corner += 90)
        {
            float off = Mathf.Repeat(dir * (corner - startDeg), 360f);
            if (off > 0f && off < total) offsets[k++] = off;
        }
        offsets[..k].Sort();
        foreach (float off in offsets[..k]) cuts[n++] = off;
        cuts[n++] = total;

        Vector2 half = new(rect.width * 0.5f, rect.height * 0.5f);
        Vector2 uvCentre = UvAt(centre, rect, u0, v0, u1, v1);
        for (int i = 0; i + 1 < n; i++)
        {
            Vector2 a = centre + Vector2.Scale(OnUnitSquare(startDeg + dir * cuts[i]), half);
            Vector2 b = centre + Vector2.Scale(OnUnitSquare(startDeg + dir * cuts[i + 1]), half);
            list.AddTriangle(m, tex, c, centre, uvCentre, a, UvAt(a, rect, u0, v0, u1, v1), b, UvAt(b, rect, u0, v0, u1, v1));
        }
    }

    /// <summary>Where a ray from the origin at <paramref name="deg"/> (counter-clockwise from +x) leaves the square [-1, 1]².</summary>
    private static Vector2 OnUnitSquare(float deg)
    {
        float r = deg * Mathf.Deg2Rad;
        float dx = MathF.Cos(r), dy = MathF.Sin(r);
        float t = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(dx * t, dy * t);
    }

    private static Vector2 UvAt(Vector2 p, Rect rect, float u0, float v0, float u1, float v1)
    {
        float fx = (p.x - rect.xMin) / rect.width, fy = (p.y - rect.yMin) / rect.height;
        return new Vector2(u0 + (u1 - u0) * fx, v1 - (v1 - v0) * fy);
    }
}
