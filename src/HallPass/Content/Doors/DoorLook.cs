using HallPass.Content.Sounds;

namespace HallPass.Content.Doors;

/// <summary>The materials of the doors and barriers of one level; every door of the level shares them.</summary>
public sealed class DoorLook
{
    public Material Frame { get; init; } = Solid("Door frame", new Color(0.30f, 0.21f, 0.13f));
    public Material Leaf { get; init; } = Solid("Door leaf", new Color(0.55f, 0.38f, 0.22f));
    public Material StuckLeaf { get; init; } = Solid("Stuck door leaf", new Color(0.42f, 0.36f, 0.30f));
    public Material Handle { get; init; } = Solid("Door handle", new Color(0.75f, 0.74f, 0.68f));
    public Material NoteBarrier { get; init; } = Solid("Note barrier", new Color(0.95f, 0.78f, 0.10f));
    public Material DetentionBarrier { get; init; } = Solid("Detention barrier", new Color(0.80f, 0.10f, 0.10f));
    public Material Post { get; init; } = Solid("Barrier post", new Color(0.20f, 0.20f, 0.22f));

    private static Material Solid(string name, Color color) => new(name) { color = color };
}

/// <summary>A door's own sounds; either may be missing (the door is then silent on that side).</summary>
public sealed record DoorSounds(AudioClip? Open, AudioClip? Close)
{
    public static readonly DoorSounds None = new(null, null);

    public static DoorSounds From(SoundBank bank) => new(bank.Get(SoundNames.DoorOpen), bank.Get(SoundNames.DoorClose));
}
