namespace Slate;

/// <summary>
/// Triangle geometry in local units. Triangles are wound clockwise seen from their front (the
/// left-handed convention: the front normal is <c>Cross(b - a, c - a)</c>). The arrays are held, not
/// copied: after writing into one, assign it back or call <see cref="MarkChanged"/> so the backend
/// uploads again. The desktop backend draws at most 65 535 vertices per mesh.
/// </summary>
public sealed partial class Mesh
{
    public const int MaxVertices = 65535;

    private Vector3[] vertexArray = Array.Empty<Vector3>();
    private Vector3[] normalArray = Array.Empty<Vector3>();
    private Vector2[] uvArray = Array.Empty<Vector2>();
    private Vector2[] uv2Array = Array.Empty<Vector2>();
    private Color32[]? colorArray;
    private int[] triangleArray = Array.Empty<int>();
    private Bounds localBounds;
    private bool boundsDirty;

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }

    /// <summary>Bumped on every change, so the backend knows when to upload again.</summary>
    public int Version { get; private set; }

    public int vertexCount => vertexArray.Length;

    public Vector3[] vertices
    {
        get => vertexArray;
        set { vertexArray = value ?? throw new ArgumentNullException(nameof(value)); boundsDirty = true; Version++; }
    }

    /// <summary>One unit normal per vertex (empty means: computed by <see cref="RecalculateNormals"/> on demand by the backend).</summary>
    public Vector3[] normals
    {
        get => normalArray;
        set { normalArray = value ?? Array.Empty<Vector3>(); Version++; }
    }

    /// <summary>Texture coordinates, (0, 0) at the bottom left of the texture.</summary>
    public Vector2[] uv
    {
        get => uvArray;
        set { uvArray = value ?? Array.Empty<Vector2>(); Version++; }
    }

    /// <summary>Optional per-vertex colours, multiplied with the material colour; null when absent.</summary>
    /// <summary>Second texture coordinates: where each vertex reads its material's <see cref="Material.lightMap"/> (empty for none).</summary>
    public Vector2[] uv2
    {
        get => uv2Array;
        set { uv2Array = value ?? Array.Empty<Vector2>(); Version++; }
    }

    public Color32[]? colors
    {
        get => colorArray;
        set { colorArray = value is { Length: > 0 } ? value : null; Version++; }
    }

    /// <summary>Vertex indices, three per triangle; each must name an existing vertex.</summary>
    public int[] triangles
    {
        get => triangleArray;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException($"Triangle indices come in threes; got {value.Length}.", nameof(value));
            for (int i = 0; i < value.Length; i++)
                if ((uint)value[i] >= (uint)vertexArray.Length)
                    throw new ArgumentException($"Index {value[i]} at {i} is outside the {vertexArray.Length} vertices of {name}.", nameof(value));
            triangleArray = value;
            Version++;
        }
    }

    /// <summary>Local box around the vertices.</summary>
    public Bounds bounds
    {
        get
        {
            if (boundsDirty) RecalculateBounds();
            return localBounds;
        }
    }

    public void MarkChanged()
    {
        boundsDirty = true;
        Version++;
    }

    public void RecalculateBounds()
    {
        boundsDirty = false;
        if (vertexArray.Length == 0) { localBounds = default; return; }
        Vector3 lo = vertexArray[0], hi = vertexArray[0];
        foreach (Vector3 v in vertexArray) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        localBounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' front normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        for (int i = 0; i < triangleArray.Length; i += 3)
        {
            int a = triangleArray[i], b = triangleArray[i + 1], c = triangleArray[i + 2];
            Vector3 face = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            Vector3 u = n[i].normalized;
            n[i] = u.sqrMagnitude == 0f ? Vector3.up : u;
        }
        normals = n;
    }

    /// <summary>Sets every array at once, checking that they agree in length.</summary>
    public void SetData(Vector3[] positions, Vector3[]? vertexNormals, Vector2[]? uvs, int[] indices, Color32[]? vertexColors = null)
    {
        int count = positions.Length;
        if (vertexNormals is not null && vertexNormals.Length != count) throw new ArgumentException("One normal per vertex is needed.", nameof(vertexNormals));
        if (uvs is not null && uvs.Length != count) throw new ArgumentException("One texture coordinate per vertex is needed.", nameof(uvs));
        if (vertexColors is not null && vertexColors.Length != count) throw new ArgumentException("One colour per vertex is needed.", nameof(vertexColors));
        vertices = positions;
        triangles = indices;
        uv = uvs ?? new Vector2[count];
        colors = vertexColors;
        if (vertexNormals is null) RecalculateNormals();
        else normals = vertexNormals;
    }

    public override string ToString() => $"Mesh {name} ({vertexCount} vertices, {triangleArray.Length / 3} triangles)";
}
