namespace Slate;

public enum RenderMode
{
    /// <summary>Solid; drawn first.</summary>
    Opaque,
    /// <summary>Solid where the texture's alpha reaches <see cref="Material.alphaCutoff"/>, holes elsewhere (sprites).</summary>
    Cutout,
    /// <summary>Blended over what is behind it; drawn after the solid objects, far to near.</summary>
    Transparent,
}

/// <summary>
/// How a surface looks: colour, texture with tiling, emission and whether lights and fog touch it. One
/// material may be shared by many renderers; see <see cref="Renderer.material"/> for a private copy.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => this.name = name;

    /// <summary>A copy of every setting of <paramref name="source"/> (the texture itself is shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        emissionColor = source.emissionColor;
        renderMode = source.renderMode;
        alphaCutoff = source.alphaCutoff;
        doubleSided = source.doubleSided;
        lit = source.lit;
        fogged = source.fogged;
        lightMap = source.lightMap;
    }

    public string name { get; set; }

    /// <summary>Multiplies the texture (and vertex colours).</summary>
    public Color color { get; set; } = Color.white;

    public Texture? mainTexture { get; set; }

    /// <summary>Texture repeats across the surface's coordinates.</summary>
    public Vector2 mainTextureScale { get; set; } = Vector2.one;

    public Vector2 mainTextureOffset { get; set; } = Vector2.zero;

    /// <summary>Light the surface gives off by itself (lamp panels, screens); added after lighting.</summary>
    public Color emissionColor { get; set; } = Color.black;

    public RenderMode renderMode { get; set; } = RenderMode.Opaque;

    public float alphaCutoff { get; set; } = 0.5f;

    /// <summary>Draw both sides (thin props, leaves); otherwise back faces are skipped.</summary>
    public bool doubleSided { get; set; }

    /// <summary>False for surfaces that ignore lights and show their colour as is.</summary>
    public bool lit { get; set; } = true;

    /// <summary>False for surfaces the fog must not hide (screens, signs seen from afar).</summary>
    public bool fogged { get; set; } = true;

    /// <summary>
    /// Light baked for the static lights (see <see cref="Light.baked"/>), read through the mesh's
    /// <see cref="Mesh.uv2"/>: each texel holds the light falling there divided by <see cref="LightMapRange"/>.
    /// Surfaces with a light map are lit per pixel only by the lights that are not baked.
    /// </summary>
    public Texture2D? lightMap { get; set; }

    /// <summary>The brightest light a light map's texel can hold (its 255).</summary>
    public const float LightMapRange = 2f;

    public override string ToString() => $"Material {name}";
}
