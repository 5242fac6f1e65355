namespace Slate;

/// <summary>
/// An object template: a builder that makes a fresh hierarchy. Building runs inside a build scope, so
/// the builder sets every field before Awake runs, and references it wires point at the new parts.
/// </summary>
public class Template
{
    private readonly Func<GameObject> builder;

    public Template(string name, Func<GameObject> builder)
    {
        Name = name;
        this.builder = builder;
    }

    public string Name { get; }

    internal GameObject Build(Transform? parent, (Vector3 position, Quaternion rotation)? pose)
    {
        Lifecycle lifecycle = Engine.Current.Lifecycle;
        GameObject go;
        using (lifecycle.BeginBuild())
        {
            go = builder();
            go.template = this;
            if (parent is not null) go.transform.SetParent(parent, false);
            if (pose is { } p)
            {
                go.transform.position = p.position;
                go.transform.rotation = p.rotation;
            }
        }
        return go;
    }

    public override string ToString() => $"Template {Name}";
}

/// <summary>A template whose root carries a component of type T; Instantiate returns that component.</summary>
public sealed class Template<T> : Template where T : Component
{
    public Template(string name, Func<T> builder) : base(name, () => builder().gameObject) { }
}
