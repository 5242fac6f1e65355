namespace Slate;

/// <summary>
/// Geometry rewritten every frame (particles, trails): arrays of a fixed capacity that are filled in
/// place, of which the first <see cref="vertexCount"/> vertices and <see cref="indexCount"/> indices are
/// drawn. The index array is set once; the backend keeps one GPU buffer of the full capacity and sends
/// only the used part again when <see cref="Version"/> changes, so a frame's update allocates nothing.
/// Triangles wind clockwise seen from the front, as in <see cref="Mesh"/>.
/// </summary>
public sealed class DynamicMesh
{
    public DynamicMesh(int vertexCapacity, int[] triangles, string name = "Dynamic mesh")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCapacity);
        ArgumentNullException.ThrowIfNull(triangles);
        if (vertexCapacity > Mesh.MaxVertices) throw new ArgumentOutOfRangeException(nameof(vertexCapacity), $"At most {Mesh.MaxVertices} vertices can be drawn.");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Triangle indices come in threes; got {triangles.Length}.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertexCapacity) throw new ArgumentException($"Index {i} is outside the capacity of {vertexCapacity} vertices.", nameof(triangles));
        this.name = name;
        vertices = new Vector3[vertexCapacity];
        normals = new Vector3[vertexCapacity];
        uv = new Vector2[vertexCapacity];
        colors = new Color32[vertexCapacity];
        this.triangles = triangles;
    }

    /// <summary>Room for <paramref name="quadCapacity"/> quads: vertices 4k … 4k+3 go round quad k clockwise from its front.</summary>
    public static DynamicMesh Quads(int quadCapacity, string name = "Quads")
    {
        var t = new int[quadCapacity * 6];
        for (int k = 0; k < quadCapacity; k++)
        {
            int v = k * 4, i = k * 6;
            t[i] = v; t[i + 1] = v + 1; t[i + 2] = v + 2;
            t[i + 3] = v; t[i + 4] = v + 2; t[i + 5] = v + 3;
        }
        return new DynamicMesh(quadCapacity * 4, t, name);
    }

    public string name { get; }

    public Vector3[] vertices { get; }
    public Vector3[] normals { get; }
    public Vector2[] uv { get; }
    public Color32[] colors { get; }

    /// <summary>Fixed at creation; only the first <see cref="indexCount"/> are drawn.</summary>
    public int[] triangles { get; }

    public int Capacity => vertices.Length;

    public int vertexCount { get; private set; }

    public int indexCount { get; private set; }

    /// <summary>Bumped by <see cref="SetUsed"/>, so the backend knows to send the arrays again.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the arrays rewritten: the first <paramref name="vertices"/> vertices and <paramref name="indices"/> indices are drawn.</summary>
    public void SetUsed(int vertices, int indices)
    {
        if ((uint)vertices > (uint)Capacity) throw new ArgumentOutOfRangeException(nameof(vertices));
        if ((uint)indices > (uint)triangles.Length || indices % 3 != 0) throw new ArgumentOutOfRangeException(nameof(indices));
        vertexCount = vertices;
        indexCount = indices;
        Version++;
    }

    public override string ToString() => $"DynamicMesh {name} ({vertexCount}/{Capacity} vertices)";
}
