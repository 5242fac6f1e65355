namespace HallPass.Content.Items;

/// <summary>Stand-in item models for items whose definition carries none.</summary>
public static class ItemModels
{
    /// <summary>A soda can: the root carries the visible body as its first child, which is what spins in flight.</summary>
    public static readonly Template SodaCan = new("Soda can", static () =>
    {
        var root = new GameObject("Soda can");
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.transform.localScale = new Vector3(0.13f, 0.24f, 0.13f);
        return root;
    });
}
