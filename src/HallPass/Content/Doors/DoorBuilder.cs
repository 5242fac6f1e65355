using HallPass.Content.Characters;
using HallPass.Content.Levels;
using HallPass.Core.Interactings;

namespace HallPass.Content.Doors;

/// <summary>One door slot of a level as built: the slot, the object standing in it, and its door if it opens.</summary>
public sealed record PlacedDoor(DoorSlot Slot, GameObject Root, Door? Door);

/// <summary>
/// Builds doors and doorway barriers. Every piece is made in the door's own frame: the origin on the floor
/// at the doorway's centre, local x along its width, local z the way through. A door's object sits on
/// the spray layer with the spray collider and the door's sound source; its children are the solid
/// hitbox on the door layer, the trigger volume reaching <see cref="TriggerReach"/> beyond both faces,
/// the frame and the leaves, which swing on hinges at the jambs.
/// </summary>
public static class DoorBuilder
{
    public const float TriggerReach = 1.5f;
    public const float HitboxDepth = 0.2f;
    public const float BlockerDepth = 0.3f;
    public const float FrameThickness = 0.12f;
    public const float LeafThickness = 0.08f;
    /// <summary>Openings wider than this get two leaves.</summary>
    public const float SingleLeafMaxWidth = 2.5f;
    public const float SoundRange = 25f;

    /// <summary>A door's template; each build is a fresh hierarchy.</summary>
    public static Template<Door> DoorTemplate(string name, float width, float height, float depth, DoorSounds? sounds = null, DoorLook? look = null)
    {
        look ??= new DoorLook();
        sounds ??= DoorSounds.None;
        return new Template<Door>(name, () => BuildDoor(name, width, height, depth, sounds, look));
    }

    /// <summary>A fake door that never opens: the door's look with a solid blocker.</summary>
    public static Template<StuckedDoor> StuckDoorTemplate(string name, float width, float height, float depth, DoorLook? look = null)
    {
        look ??= new DoorLook();
        return new Template<StuckedDoor>(name, () => BuildStuck(name, width, height, depth, look));
    }

    /// <summary>An open doorway barred until the first notebook.</summary>
    public static Template<LockedByNoteDoor> NoteBarrierTemplate(string name, float width, float height, DoorLook? look = null)
    {
        look ??= new DoorLook();
        return new Template<LockedByNoteDoor>(name, () => BuildBarrier<LockedByNoteDoor>(name, width, height, look.NoteBarrier, look));
    }

    /// <summary>An open doorway barred during detention time.</summary>
    public static Template<LockInDetentionTimeDoor> DetentionBarrierTemplate(string name, float width, float height, DoorLook? look = null)
    {
        look ??= new DoorLook();
        return new Template<LockInDetentionTimeDoor>(name, () => BuildBarrier<LockInDetentionTimeDoor>(name, width, height, look.DetentionBarrier, look));
    }

    /// <summary>
    /// Builds what every door slot of <paramref name="map"/> holds under <paramref name="parent"/>, keyed by
    /// the slot's id. Locked doors come locked; their key-lock is placed with the item interactors.
    /// </summary>
    public static IReadOnlyDictionary<string, PlacedDoor> PlaceAll(LevelMap map, Transform parent, DoorSounds? sounds = null, DoorLook? look = null)
    {
        look ??= new DoorLook();
        sounds ??= DoorSounds.None;
        var placed = new Dictionary<string, PlacedDoor>(StringComparer.Ordinal);
        foreach (DoorSlot slot in map.Doors) placed[slot.Id] = Place(map, slot, parent, sounds, look);
        return placed;
    }

    /// <summary>Builds one slot's door or barrier, standing in the doorway.</summary>
    public static PlacedDoor Place(LevelMap map, DoorSlot slot, Transform? parent, DoorSounds sounds, DoorLook look)
    {
        (Vector3 centre, float width, float depth) = Measure(map, slot);
        float height = map.DoorHeight;
        string name = slot.Kind switch
        {
            DoorKind.Stuck => "Stuck door " + slot.Id,
            DoorKind.NoteBarrier => "Note barrier " + slot.Id,
            DoorKind.DetentionBarrier => "Detention barrier " + slot.Id,
            _ => "Door " + slot.Id,
        };
        Template template = slot.Kind switch
        {
            DoorKind.Stuck => StuckDoorTemplate(name, width, height, depth, look),
            DoorKind.NoteBarrier => NoteBarrierTemplate(name, width, height, look),
            DoorKind.DetentionBarrier => DetentionBarrierTemplate(name, width, height, look),
            _ => DoorTemplate(name, width, height, depth, sounds, look),
        };
        Quaternion rotation = Quaternion.Euler(0f, slot.Facing == DoorFacing.NorthSouth ? 0f : 90f, 0f);
        GameObject root = Object.Instantiate(template, centre, rotation, parent);
        Door? door = root.GetComponent<Door>();
        if (door is not null) door.isLocked = slot.Kind == DoorKind.Locked;
        return new PlacedDoor(slot, root, door);
    }

    /// <summary>The doorway's floor centre, its opening width and its depth (the wall's thickness).</summary>
    public static (Vector3 Centre, float Width, float Depth) Measure(LevelMap map, DoorSlot slot)
    {
        CellRect c = slot.Cells;
        float x0 = map.CellMinX(c.I0), x1 = map.CellMinX(c.I1);
        float z0 = map.CellMinZ(c.J0), z1 = map.CellMinZ(c.J1);
        var centre = new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f);
        return slot.Facing == DoorFacing.NorthSouth
            ? (centre, x1 - x0, z1 - z0)
            : (centre, z1 - z0, x1 - x0);
    }

    // ---- the pieces ---------------------------------------------------------------------------------

    private static Door BuildDoor(string name, float width, float height, float depth, DoorSounds sounds, DoorLook look)
    {
        var root = new GameObject(name) { layer = Layers.DoorSpray };
        // Queries only (nothing collides with the spray layer): the item ray finds the door here.
        BoxCollider spray = root.AddComponent<BoxCollider>();
        spray.size = new Vector3(width, height, depth);
        spray.center = new Vector3(0f, height / 2f, 0f);

        AudioSource source = root.AddComponent<AudioSource>();
        source.spatialBlend = 1f;
        source.maxDistance = SoundRange;

        GameObject hitbox = Child("Hitbox", root.transform, Vector3.zero, Layers.DoorHitbox);
        BoxCollider solid = hitbox.AddComponent<BoxCollider>();
        solid.size = new Vector3(width, height, HitboxDepth);
        solid.center = new Vector3(0f, height / 2f, 0f);

        GameObject triggerObject = Child("Trigger", root.transform, Vector3.zero, Layers.DoorTrigger);
        BoxCollider trigger = triggerObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(width, height, depth + 2f * TriggerReach);
        trigger.center = new Vector3(0f, height / 2f, 0f);

        AddFrame(root.transform, width, height, depth, look);

        Door door = root.AddComponent<Door>();
        door.doorHitbox = hitbox;
        door.audioSource = source;
        door.openClip = sounds.Open;
        door.closeClip = sounds.Close;
        foreach ((Transform leaf, float openYaw) in AddLeaves(root.transform, width, height, look.Leaf, look))
        {
            door.closeDoorEulerAngle.Add(new ValueKeyPair<Transform, Vector3>(leaf, Vector3.zero));
            door.openDoorEulerAngle.Add(new ValueKeyPair<Transform, Vector3>(leaf, new Vector3(0f, openYaw, 0f)));
        }
        triggerObject.AddComponent<DoorTriggerVolume>().door = door;
        MergeParts(root);
        return door;
    }

    private static StuckedDoor BuildStuck(string name, float width, float height, float depth, DoorLook look)
    {
        var root = new GameObject(name);
        AddBlocker(root.transform, width, height);
        AddFrame(root.transform, width, height, depth, look);
        AddLeaves(root.transform, width, height, look.StuckLeaf, look);
        MergeParts(root);
        return root.AddComponent<StuckedDoor>();
    }

    private static T BuildBarrier<T>(string name, float width, float height, Material bars, DoorLook look) where T : Behaviour, new()
    {
        var root = new GameObject(name);
        AddBlocker(root.transform, width, height);
        const float postSize = 0.12f;
        float postHeight = MathF.Min(1.8f, height);
        foreach (float x in new[] { -width / 2f + postSize, width / 2f - postSize })
            Box("Post", root.transform, new Vector3(x, postHeight / 2f, 0f), new Vector3(postSize, postHeight, postSize), look.Post);
        foreach (float y in new[] { 0.6f, 1.2f, 1.7f })
            if (y < height) Box("Bar", root.transform, new Vector3(0f, y, 0f), new Vector3(width - postSize, 0.14f, 0.05f), bars);
        MergeParts(root);
        return root.AddComponent<T>();
    }

    /// <summary>
    /// One draw for the parts that move together: the frame (or a barrier's posts and bars) and each leaf
    /// with its handle, their colours kept in the vertices. Forty-odd doors in a school make this count.
    /// </summary>
    private static void MergeParts(GameObject root) => FigureMerger.Merge(root.transform, root.transform, Array.Empty<string>());

    /// <summary>A solid box across the opening: stops the player, looked through, never opened.</summary>
    private static void AddBlocker(Transform root, float width, float height)
    {
        GameObject blocker = Child("Blocker", root, Vector3.zero, Layers.Blocker);
        BoxCollider box = blocker.AddComponent<BoxCollider>();
        box.size = new Vector3(width, height, BlockerDepth);
        box.center = new Vector3(0f, height / 2f, 0f);
    }

    private static void AddFrame(Transform root, float width, float height, float depth, DoorLook look)
    {
        float jambX = width / 2f - FrameThickness / 2f;
        var jamb = new Vector3(FrameThickness, height, depth);
        Box("Jamb", root, new Vector3(-jambX, height / 2f, 0f), jamb, look.Frame);
        Box("Jamb", root, new Vector3(jambX, height / 2f, 0f), jamb, look.Frame);
        Box("Head", root, new Vector3(0f, height - FrameThickness / 2f, 0f), new Vector3(width, FrameThickness, depth), look.Frame);
    }

    /// <summary>
    /// One leaf hinged at the west jamb that swings to −z, or two hinged at both jambs that both swing
    /// to +z. Returns each hinge with its open yaw; every leaf is closed at yaw 0.
    /// </summary>
    private static List<(Transform Hinge, float OpenYaw)> AddLeaves(Transform root, float width, float height, Material leafMaterial, DoorLook look)
    {
        float inner = width - 2f * FrameThickness;
        float leafHeight = height - FrameThickness - 0.02f;
        float hingeX = inner / 2f;
        var leaves = new List<(Transform, float)>();
        if (width <= SingleLeafMaxWidth)
        {
            leaves.Add((Leaf("Leaf", root, -hingeX, inner, leafHeight, +1f, leafMaterial, look), 90f));
        }
        else
        {
            leaves.Add((Leaf("Leaf west", root, -hingeX, inner / 2f, leafHeight, +1f, leafMaterial, look), -90f));
            leaves.Add((Leaf("Leaf east", root, hingeX, inner / 2f, leafHeight, -1f, leafMaterial, look), 90f));
        }
        return leaves;
    }

    /// <summary>A hinge at <paramref name="hingeX"/> carrying a panel that reaches <paramref name="toward"/> (+1 east, −1 west).</summary>
    private static Transform Leaf(string name, Transform root, float hingeX, float length, float leafHeight, float toward, Material material, DoorLook look)
    {
        Transform hinge = Child(name, root, new Vector3(hingeX, 0f, 0f), Layers.Default).transform;
        Box("Panel", hinge, new Vector3(toward * length / 2f, leafHeight / 2f, 0f), new Vector3(length - 0.01f, leafHeight, LeafThickness), material);
        var knob = new Vector3(0.06f, 0.06f, LeafThickness + 0.1f);
        Box("Handle", hinge, new Vector3(toward * (length - 0.15f), 1.0f, 0f), knob, look.Handle);
        return hinge;
    }

    internal static GameObject Child(string name, Transform parent, Vector3 localPosition, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    internal static MeshRenderer Box(string name, Transform parent, Vector3 localCentre, Vector3 size, Material material)
    {
        GameObject go = Child(name, parent, localCentre, Layers.Default);
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.Box(size);
        renderer.sharedMaterial = material;
        return renderer;
    }
}
