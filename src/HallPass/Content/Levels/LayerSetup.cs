namespace HallPass.Content.Levels;

/// <summary>Puts the game's layer choice into the engine: the layer names and the collision matrix.</summary>
public static class LayerSetup
{
    /// <summary>Every game layer with its name.</summary>
    public static readonly IReadOnlyList<(int Layer, string Name)> Names =
    [
        (Layers.Floor, "Floor"),
        (Layers.Ceiling, "Ceiling"),
        (Layers.Wall, "Wall"),
        (Layers.Furniture, "Furniture"),
        (Layers.FurnitureTall, "FurnitureTall"),
        (Layers.DoorHitbox, "DoorHitbox"),
        (Layers.DoorSpray, "DoorSpray"),
        (Layers.DoorTrigger, "DoorTrigger"),
        (Layers.Interactable, "Interactable"),
        (Layers.ItemInteractor, "ItemInteractor"),
        (Layers.HallBoundary, "HallBoundary"),
        (Layers.Player, "Player"),
        (Layers.NpcBody, "NpcBody"),
        (Layers.Trigger, "Trigger"),
        (Layers.Portal, "Portal"),
        (Layers.Blocker, "Blocker"),
    ];

    /// <summary>Names the game's layers; the names are process-wide, so later calls change nothing.</summary>
    public static void RegisterNames()
    {
        foreach ((int layer, string name) in Names)
            if (LayerMask.LayerToName(layer) != name) LayerMask.SetLayerName(layer, name);
    }

    /// <summary>
    /// Sets the running engine's collision matrix between the game's layers from
    /// <see cref="Layers.CollisionMask"/>. Layers outside the game's set keep the engine default
    /// (colliding with everything).
    /// </summary>
    public static void ApplyCollisionMatrix()
    {
        foreach ((int a, _) in Names)
            foreach ((int b, _) in Names)
                Physics.IgnoreLayerCollision(a, b, !Layers.Collide(a, b));
    }
}
