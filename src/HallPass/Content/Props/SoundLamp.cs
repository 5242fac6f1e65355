using HallPass.Content.Levels;

namespace HallPass.Content.Props;

/// <summary>A small lamp on a prop that lights while the prop's sound plays, steady or blinking, so it is also seen.</summary>
public sealed class SoundLamp : Behaviour, IUpdate
{
    public AudioSource? sound;
    public MeshRenderer? lamp;
    /// <summary>Blinks per second while lit; 0 keeps it steady.</summary>
    public float blinkRate;

    public void Update()
    {
        if (lamp is null) return;
        bool on = sound is not null && sound.isPlaying;
        if (on && blinkRate > 0f) on = (Time.time * blinkRate) % 1f < 0.5f;
        lamp.enabled = on;
    }

    /// <summary>A lamp box at <paramref name="localPosition"/> under <paramref name="prop"/>, dark until <paramref name="source"/> plays.</summary>
    public static SoundLamp Add(Transform prop, AudioSource source, Vector3 localPosition, Vector3 size, Color glow, float blinkRate = 0f)
    {
        var go = new GameObject("Sound lamp") { layer = prop.gameObject.layer == Layers.Interactable ? Layers.Default : prop.gameObject.layer };
        go.transform.SetParent(prop, false);
        go.transform.localPosition = localPosition;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box(size);
        r.sharedMaterial = new Material("Sound lamp") { color = glow, emissionColor = glow, fogged = false };
        r.enabled = false;
        SoundLamp lamp = go.AddComponent<SoundLamp>();
        lamp.sound = source;
        lamp.lamp = r;
        lamp.blinkRate = blinkRate;
        return lamp;
    }
}
