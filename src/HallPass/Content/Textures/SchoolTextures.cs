using Slate;

namespace HallPass.Content.Textures;

/// <summary>
/// The school's surfaces, painted by code. Each maker is deterministic (its own seed) and returns a new
/// texture; <see cref="Shared"/> keeps one of each per process, since every scene load would otherwise
/// repaint identical pixels. The comment on each maker says how many metres one repeat covers, which is
/// what the material's texture scale must undo (geometry carries texture coordinates in metres).
/// They are sampled bilinearly without mipmaps: on the software renderer trilinear sampling costs about
/// a sixth of the frame, and the fog hides the distance where the difference would show.
/// </summary>
public static class SchoolTextures
{
    private static readonly Dictionary<string, Texture2D> Cache = new();

    /// <summary>One texture per name for the whole process, made on first use.</summary>
    public static Texture2D Shared(string name, Func<Texture2D> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out Texture2D? t)) Cache[name] = t = make();
            return t;
        }
    }

    // ---- floors ----------------------------------------------------------------------------------

    /// <summary>Two-colour checker of big tiles with grout; 2 tiles per side, so 2 m per repeat with 1 m tiles.</summary>
    public static Texture2D CheckerTiles(string name, Color light, Color dark, int seed = 7)
    {
        const int size = 128;
        var rng = new System.Random(seed);
        return Paint(name, size, size, FilterMode.Bilinear, (x, y) =>
        {
            bool grout = x % 64 < 2 || y % 64 < 2;
            float n = (float)rng.NextDouble() * 0.04f;
            Color c = grout ? Color.Lerp(dark, Color.black, 0.4f) : (x / 64 + y / 64) % 2 == 0 ? dark : light;
            return Shade(c, 1f + n - 0.02f);
        });
    }

    /// <summary>Speckled vinyl hall tiles, 4 × 4 per repeat (0.5 m tiles, 2 m per repeat), every fifth one darker.</summary>
    public static Texture2D HallTiles()
    {
        const int size = 128, tile = 32;
        var rng = new System.Random(21);
        var tint = new float[16];
        for (int i = 0; i < 16; i++) tint[i] = 0.94f + (float)rng.NextDouble() * 0.1f;
        var baseColor = new Color(0.58f, 0.56f, 0.5f);
        var accent = new Color(0.3f, 0.33f, 0.34f);
        return Paint("Hall tiles", size, size, FilterMode.Bilinear, (x, y) =>
        {
            int tx = x / tile, ty = y / tile;
            if (x % tile == 0 || y % tile == 0) return new Color(0.33f, 0.32f, 0.29f);
            Color c = (tx + ty * 3) % 5 == 0 ? accent : baseColor;
            double r = rng.NextDouble();
            float speck = r < 0.06 ? 0.72f : r > 0.96 ? 1.15f : 1f;
            return Shade(c, tint[ty * 4 + tx] * speck);
        });
    }

    /// <summary>Planks along u, 8 per repeat; 2 m per repeat (25 cm planks, staggered joints).</summary>
    public static Texture2D WoodPlanks(string name, Color wood, int seed = 5)
    {
        const int size = 128, plank = 16;
        var rng = new System.Random(seed);
        var plankTint = new float[8];
        var joint = new int[8];
        for (int i = 0; i < 8; i++)
        {
            plankTint[i] = 0.82f + (float)rng.NextDouble() * 0.3f;
            joint[i] = rng.Next(size);
        }
        return Paint(name, size, size, FilterMode.Bilinear, (x, y) =>
        {
            int p = y / plank;
            if (y % plank == 0 || x == joint[p]) return Shade(wood, 0.45f);
            float grain = 0.9f + 0.1f * MathF.Sin(x * 0.21f + p * 3.1f + MathF.Sin(x * 0.05f + p) * 2.5f);
            return Shade(wood, plankTint[p] * grain * (0.97f + (float)rng.NextDouble() * 0.06f));
        });
    }

    /// <summary>Short-pile carpet with flecks; 1 m per repeat.</summary>
    public static Texture2D Carpet(string name, Color pile, int seed = 9)
    {
        var rng = new System.Random(seed);
        return Paint(name, 64, 64, FilterMode.Bilinear, (x, y) =>
        {
            double r = rng.NextDouble();
            float f = r < 0.05 ? 0.7f : r > 0.95 ? 1.2f : 0.92f + (float)r * 0.16f;
            // Faint diagonal weave.
            float weave = (x + y) % 8 < 2 ? 0.94f : 1f;
            return Shade(pile, f * weave);
        });
    }

    /// <summary>Polished stone slabs with soft veins, 2 × 2 per repeat (1 m slabs, 2 m per repeat).</summary>
    public static Texture2D Marble()
    {
        const int size = 128;
        var rng = new System.Random(13);
        var stone = new Color(0.6f, 0.58f, 0.55f);
        return Paint("Marble", size, size, FilterMode.Bilinear, (x, y) =>
        {
            if (x % 64 == 0 || y % 64 == 0) return new Color(0.27f, 0.26f, 0.25f);
            float u = x / (float)size, v = y / (float)size;
            float turbulence = TileableNoise(u, v, 4, 1) * 0.6f + TileableNoise(u, v, 8, 2) * 0.3f + TileableNoise(u, v, 16, 3) * 0.1f;
            // Whole numbers of waves across the texture keep it seamless.
            float wave = MathF.Sin(MathF.PI * 2f * (u + 2f * v) + turbulence * 7f);
            float vein = 1f - 0.32f * MathF.Pow(1f - MathF.Abs(wave), 10f);
            float cloud = 0.92f + turbulence * 0.14f;
            float slab = (x / 64 + y / 64) % 2 == 0 ? 1f : 0.93f;
            return Shade(stone, slab * vein * cloud * (0.98f + (float)rng.NextDouble() * 0.03f));
        });
    }

    /// <summary>Smooth value noise in 0 … 1 that repeats every 1 in u and v, on a lattice of <paramref name="cells"/>².</summary>
    public static float TileableNoise(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float Corner(int i, int j)
        {
            int a = ((i % cells) + cells) % cells, b = ((j % cells) + cells) % cells;
            uint h = (uint)(a * 374761393 + b * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
        float top = Corner(x0, y0) + (Corner(x0 + 1, y0) - Corner(x0, y0)) * fx;
        float bottom = Corner(x0, y0 + 1) + (Corner(x0 + 1, y0 + 1) - Corner(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>Small white ceramic tiles, 8 × 8 per repeat (25 cm tiles, 2 m per repeat).</summary>
    public static Texture2D Ceramic(string name, Color glaze, int seed = 17)
    {
        var rng = new System.Random(seed);
        return Paint(name, 128, 128, FilterMode.Bilinear, (x, y) =>
            x % 16 == 0 || y % 16 == 0 ? Shade(glaze, 0.55f) : Shade(glaze, 0.96f + (float)rng.NextDouble() * 0.05f));
    }

    /// <summary>Rubber stair treads with a yellow nosing every 50 cm; 2 m per repeat.</summary>
    public static Texture2D StairTreads()
    {
        var rng = new System.Random(19);
        return Paint("Stair treads", 64, 64, FilterMode.Bilinear, (x, y) =>
        {
            int r = y % 16;
            if (r < 2) return new Color(0.55f, 0.45f, 0.12f);
            float ribs = x % 4 == 0 ? 0.8f : 1f;
            return Shade(new Color(0.2f, 0.2f, 0.21f), ribs * (0.95f + (float)rng.NextDouble() * 0.08f));
        });
    }

    // ---- ceilings and walls ----------------------------------------------------------------------

    /// <summary>Suspended ceiling panels with a metal grid, 2 × 2 per repeat (1 m panels, 2 m per repeat).</summary>
    public static Texture2D CeilingPanels()
    {
        const int size = 64;
        var rng = new System.Random(3);
        return Paint("Ceiling panels", size, size, FilterMode.Bilinear, (x, y) =>
        {
            bool frame = x % 32 < 1 || y % 32 < 1;
            float dot = rng.NextDouble() < 0.08 ? -0.08f : 0f;
            return frame ? new Color(0.35f, 0.35f, 0.33f) : new Color(0.7f + dot, 0.7f + dot, 0.66f + dot);
        });
    }

    /// <summary>
    /// Paint over a darker lower band with a rail between them. The texture spans one wall height
    /// (v 0 at the floor, 1 at the ceiling) and 2 m across; <paramref name="band"/> is the band's share of the height.
    /// </summary>
    public static Texture2D PaintedWall(string name, Color upper, Color lower, Color rail, float band = 0.3f, int seed = 11)
    {
        const int w = 64, h = 128;
        var rng = new System.Random(seed);
        return Paint(name, w, h, FilterMode.Bilinear, (x, y) =>
        {
            float v = (y + 0.5f) / h;
            float n = (float)rng.NextDouble() * 0.03f;
            if (v < 0.025f) return Shade(lower, 0.55f); // skirting
            if (v < band) return Shade(lower, (x % 32 == 0 ? 0.7f : 1f) + n);
            if (v < band + 0.02f) return rail;
            // Paint darkens a little toward the ceiling, where the lamps do not reach.
            return Shade(upper, 1f + n - (v - band) * 0.12f);
        });
    }

    /// <summary>Ceramic wall tiles up to <paramref name="tileShare"/> of the height, paint above; 2 m across.</summary>
    public static Texture2D TiledWall(string name, Color tile, Color upper, float tileShare = 0.45f, int seed = 23)
    {
        const int w = 64, h = 128;
        var rng = new System.Random(seed);
        return Paint(name, w, h, FilterMode.Bilinear, (x, y) =>
        {
            float v = (y + 0.5f) / h;
            float n = (float)rng.NextDouble() * 0.03f;
            if (v < tileShare)
                return x % 8 == 0 || y % 8 == 0 ? Shade(tile, 0.6f) : Shade(tile, 0.97f + n);
            if (v < tileShare + 0.015f) return Shade(tile, 0.75f);
            return Shade(upper, 1f + n);
        });
    }

    /// <summary>Wood wainscot panels up to <paramref name="panelShare"/> of the height, paint above; 2 m across (two panels).</summary>
    public static Texture2D PanelledWall(string name, Color wood, Color upper, float panelShare = 0.36f, int seed = 29)
    {
        const int w = 64, h = 128;
        var rng = new System.Random(seed);
        int top = (int)(panelShare * h);
        return Paint(name, w, h, FilterMode.Bilinear, (x, y) =>
        {
            float n = (float)rng.NextDouble() * 0.03f;
            if (y < top)
            {
                int px = x % 32;
                bool stile = px < 3 || px > 28 || y < 4 || y > top - 5;
                bool groove = px == 3 || px == 28 || y == 4 || y == top - 5;
                float grain = 0.93f + 0.07f * MathF.Sin(y * 0.6f + MathF.Sin(x * 0.3f) * 2f);
                return Shade(wood, (groove ? 0.6f : stile ? 1.05f : 0.92f) * grain + n);
            }
            if (y < top + 2) return Shade(wood, 0.8f);
            return Shade(upper, 1f + n);
        });
    }

    // ---- furniture -------------------------------------------------------------------------------

    /// <summary>A bank of steel lockers: two doors per metre with vents and a handle; 1 m across, 2 m high.</summary>
    public static Texture2D Lockers(string name, Color paint)
    {
        const int w = 64, h = 128;
        var rng = new System.Random(31);
        return Paint(name, w, h, FilterMode.Bilinear, (x, y) =>
        {
            int dx = x % 32;
            if (dx == 0 || dx == 31 || y < 2 || y > h - 3) return Shade(paint, 0.45f);
            bool vent = dx > 8 && dx < 24 && y > 104 && y < 118 && y % 3 == 0;
            bool handle = dx > 24 && dx < 28 && y > 60 && y < 72;
            bool plate = dx > 10 && dx < 22 && y > 92 && y < 97;
            if (vent) return Shade(paint, 0.35f);
            if (handle) return new Color(0.62f, 0.62f, 0.6f);
            if (plate) return new Color(0.7f, 0.68f, 0.6f);
            return Shade(paint, 0.95f + (float)rng.NextDouble() * 0.06f);
        });
    }

    /// <summary>Shelves of book spines in mixed colours; 1 m across, two 65 cm shelves high.</summary>
    public static Texture2D Bookshelf()
    {
        const int w = 64, h = 84;
        var rng = new System.Random(37);
        Color[] spines =
        {
            new(0.45f, 0.12f, 0.1f), new(0.14f, 0.22f, 0.4f), new(0.18f, 0.32f, 0.18f), new(0.5f, 0.42f, 0.2f),
            new(0.3f, 0.2f, 0.13f), new(0.55f, 0.5f, 0.42f), new(0.22f, 0.14f, 0.28f),
        };
        // Each shelf: a run of books of random width and height, then the board.
        var colour = new Color[w * 2];
        var height = new int[w * 2];
        for (int row = 0; row < 2; row++)
            for (int x = 0; x < w;)
            {
                int width = 2 + rng.Next(4);
                Color c = spines[rng.Next(spines.Length)];
                int top = 26 + rng.Next(12);
                if (rng.NextDouble() < 0.08) top = 0; // a gap
                for (int k = 0; k < width && x < w; k++, x++)
                {
                    colour[row * w + x] = Shade(c, k == 0 ? 0.7f : 1f);
                    height[row * w + x] = top;
                }
            }
        var wood = new Color(0.3f, 0.2f, 0.12f);
        return Paint("Bookshelf", w, h, FilterMode.Bilinear, (x, y) =>
        {
            int row = y / 42, inRow = y % 42;
            if (inRow < 4) return Shade(wood, 0.9f);
            if (x < 2 || x > w - 3) return Shade(wood, 0.75f);
            return inRow - 4 < height[row * w + x] ? colour[row * w + x] : new Color(0.04f, 0.035f, 0.03f);
        });
    }

    /// <summary>Grey steel shelving with cardboard boxes; 1 m across, two shelves high (1.3 m).</summary>
    public static Texture2D StorageShelf()
    {
        const int w = 64, h = 84;
        var rng = new System.Random(41);
        var steel = new Color(0.38f, 0.4f, 0.42f);
        var boxes = new (int x0, int x1, int top, Color c)[12];
        int i = 0;
        for (int row = 0; row < 2; row++)
            for (int x = 2; x < w - 8 && i < boxes.Length; i++)
            {
                int width = 10 + rng.Next(14);
                boxes[i] = (x + row * w, Math.Min(x + width, w - 2) + row * w, 14 + rng.Next(22),
                    Shade(new Color(0.5f, 0.38f, 0.22f), 0.8f + (float)rng.NextDouble() * 0.35f));
                x += width + 2 + rng.Next(4);
            }
        return Paint("Storage shelf", w, h, FilterMode.Bilinear, (x, y) =>
        {
            int row = y / 42, inRow = y % 42;
            if (inRow < 3 || x < 2 || x > w - 3) return Shade(steel, inRow < 3 ? 1f : 0.8f);
            foreach ((int x0, int x1, int top, Color c) in boxes)
                if (x + row * w >= x0 && x + row * w < x1 && inRow - 3 < top)
                    return inRow - 3 == top - 1 || x == x0 - row * w ? Shade(c, 0.75f) : c;
            return new Color(0.05f, 0.05f, 0.055f);
        });
    }

    /// <summary>Close wood grain for furniture tops and frames; 1 m per repeat.</summary>
    public static Texture2D WoodGrain(string name, Color wood, int seed = 43)
    {
        var rng = new System.Random(seed);
        return Paint(name, 64, 64, FilterMode.Bilinear, (x, y) =>
        {
            float g = 0.9f + 0.1f * MathF.Sin(y * 0.9f + MathF.Sin(x * 0.08f + y * 0.05f) * 4f);
            return Shade(wood, g * (0.97f + (float)rng.NextDouble() * 0.05f));
        });
    }

    /// <summary>Upholstery weave; 0.5 m per repeat.</summary>
    public static Texture2D Fabric(string name, Color cloth, int seed = 47)
    {
        var rng = new System.Random(seed);
        return Paint(name, 32, 32, FilterMode.Bilinear, (x, y) =>
            Shade(cloth, ((x + y) % 2 == 0 ? 0.93f : 1.03f) * (0.96f + (float)rng.NextDouble() * 0.06f)));
    }

    // ---- helpers ---------------------------------------------------------------------------------

    /// <summary>Fills a new texture row by row from the bottom (y = 0 is texture coordinate v = 0).</summary>
    public static Texture2D Paint(string name, int width, int height, FilterMode filter, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(width, height, name) { filterMode = filter };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, pixel(x, y));
        t.Apply();
        return t;
    }

    /// <summary>The colour scaled in brightness, kept opaque.</summary>
    public static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, 1f);
}
