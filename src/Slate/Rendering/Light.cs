namespace Slate;

/// <summary>
/// A point light at its object's position. Light falls off smoothly to nothing at <see cref="range"/>.
/// The renderer uses the lights nearest to the camera (up to <see cref="RenderScene.MaxLights"/>).
/// </summary>
public sealed class Light : Behaviour
{
    internal int sceneSlot = -1;

    public Color color { get; set; } = Color.white;

    /// <summary>Distance in metres at which the light has faded out.</summary>
    public float range { get; set; } = 10f;

    public float intensity { get; set; } = 1f;

    /// <summary>
    /// Its light is already in the light maps of the static surfaces it reaches (it must then never move):
    /// those surfaces skip it while it shines as it was baked, everything else is still lit by it per pixel.
    /// </summary>
    public bool baked { get; set; }

    /// <summary>
    /// The colour times intensity that went into the light maps. While the light differs from it (a lamp
    /// that flickers), the baked surfaces get the difference per pixel, so they follow the light exactly.
    /// </summary>
    public Color bakedLight { get; set; }

    internal override void OnAttached() => RenderScene.Of(Engine.Current).Add(this);
    internal override void OnTornDown() => RenderScene.Of(Engine.Current).Remove(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        sceneSlot = -1;
    }
}
