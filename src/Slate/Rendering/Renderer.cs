namespace Slate;

/// <summary>
/// Base of everything drawn in the 3-D view. A renderer draws while it is enabled and its object is
/// active. <see cref="isVisible"/> tells whether any enabled camera saw it in the last render (or the
/// last <see cref="RenderScene.UpdateVisibility"/> pass when running headless).
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? shared;
    private bool ownsMaterial;
    private Bounds cachedBounds;
    private int cachedTransformVersion = -1;
    private int cachedShapeVersion = -1;

    internal int sceneSlot = -1;

    /// <summary>Seen by any enabled camera in the last render.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>The rooms under its box, for the room visibility pass.</summary>
    internal RoomVisibility.Footprint? roomFootprint;

    /// <summary>
    /// Level geometry that stays where it was built (merged by <see cref="StaticBatcher"/>, and its parts): the
    /// visibility pass files it under the rooms it lies over and looks at it only in views that reach them.
    /// </summary>
    internal bool fixedInPlace;
    // The plan it is filed on, and the last view that looked at it.
    internal RoomVisibility? filedOn;
    internal int lookedAtInView;

    /// <summary>Draw order within the transparent pass; lower first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers; changing it changes them all.</summary>
    public Material? sharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared material, so changes touch only
    /// this renderer. Assigning makes the given material this renderer's own.
    /// </summary>
    public Material? material
    {
        get
        {
            if (!ownsMaterial && shared is not null)
            {
                shared = new Material(shared) { name = shared.name + " (Instance)" };
                ownsMaterial = true;
            }
            return shared;
        }
        set
        {
            shared = value;
            ownsMaterial = value is not null;
        }
    }

    /// <summary>World box around what this renderer draws.</summary>
    public Bounds bounds
    {
        get
        {
            int tv = transform.version, sv = ShapeVersion;
            if (tv != cachedTransformVersion || sv != cachedShapeVersion)
            {
                cachedBounds = ComputeWorldBounds();
                cachedTransformVersion = tv;
                cachedShapeVersion = sv;
            }
            return cachedBounds;
        }
    }

    /// <summary>True when there is something to draw (a mesh or sprite and a material).</summary>
    internal abstract bool HasContent { get; }

    /// <summary>Changes whenever the local shape changes, so cached bounds are refreshed.</summary>
    internal abstract int ShapeVersion { get; }

    internal abstract Bounds ComputeWorldBounds();

    internal override void OnAttached() => RenderScene.Of(Engine.Current).Add(this);

    internal override void OnTornDown() => RenderScene.Of(Engine.Current).Remove(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        sceneSlot = -1;
        isVisible = false;
        fixedInPlace = false;
        filedOn = null;
        ownsMaterial = false;
        cachedTransformVersion = -1;
    }
}

/// <summary>
/// Draws a mesh with a material at its object's transform. One component carries both: the mesh is a
/// shared reference (builders make a fresh one per call), the material follows the shared/instance rule
/// of <see cref="Renderer"/>.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? meshValue;
    private int meshAssignments;

    public Mesh? mesh
    {
        get => meshValue;
        set { meshValue = value; meshAssignments++; }
    }

    /// <summary>The merged renderer that draws this one since <see cref="StaticBatcher.Combine(IEnumerable{MeshRenderer})"/>; null when drawn by itself.</summary>
    public MeshRenderer? staticBatch { get; internal set; }

    public bool isPartOfStaticBatch => staticBatch is not null;

    internal override bool HasContent => meshValue is { vertexCount: > 0 } && sharedMaterial is not null;

    internal override int ShapeVersion => unchecked(meshAssignments * 1_000_003 + (meshValue?.Version ?? 0));

    internal override Bounds ComputeWorldBounds() =>
        meshValue is null ? new Bounds(transform.position, Vector3.zero) : meshValue.bounds.Transformed(TransformMatrices.LocalToWorld(transform));

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        staticBatch = null;
    }
}
