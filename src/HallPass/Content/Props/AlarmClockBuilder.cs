/*
 * Assembles the alarm clock from primitive shapes, a positioned sound source and the AlarmClock
 * behaviour. Template wraps Build as the factory for a reusable template, while Build can also be
 * called directly for a single clock. The root stays inactive until everything is wired.
 */
using HallPass.Content.Sounds;
using HallPass.Core.Others;

namespace HallPass.Content.Props;

/// <summary>
/// The thrown alarm clock: a round brass clock with two bells and a little hammer, feet and a white
/// face. It is a template; the alarm item places a copy where it lands.
/// </summary>
public static class AlarmClockBuilder
{
    public static Template<AlarmClock> Template() => new("Alarm clock", Build);

    public static AlarmClock Build()
    {
        var root = new GameObject("Alarm clock");
        // Keeps AlarmClock from waking before audioSource and ringClip are assigned; the matching
        // SetActive(true) must stay after them.
        root.SetActive(false);
        var brass = new Material("Clock brass") { color = new Color(0.85f, 0.62f, 0.2f), emissionColor = new Color(0.12f, 0.08f, 0.02f) };
        var face = new Material("Clock face") { color = new Color(0.95f, 0.93f, 0.86f), emissionColor = new Color(0.2f, 0.2f, 0.18f) };
        var ink = new Material("Clock hands") { color = new Color(0.05f, 0.05f, 0.06f) };
        // Parts are placed with y = 0 at the feet, so the root's position is the spot the clock
        // stands on. The final 1.4 scale applies to the model alone, not the root: the 0.16 body
        // radius becomes 0.224.
        new PropModel("Alarm clock")
            .Cylinder(brass, 0.16f, 0.09f, new Vector3(0f, 0.2f, 0f), new Vector3(90f, 0f, 0f), 14)
            .Cylinder(face, 0.13f, 0.01f, new Vector3(0f, 0.2f, 0.047f), new Vector3(90f, 0f, 0f), 14)
            .Box(ink, new Vector3(0.012f, 0.09f, 0.006f), new Vector3(0f, 0.24f, 0.054f))
            .Box(ink, new Vector3(0.07f, 0.012f, 0.006f), new Vector3(0.03f, 0.2f, 0.054f))
            .Cylinder(brass, 0.06f, 0.04f, new Vector3(-0.1f, 0.36f, 0f), new Vector3(0f, 0f, 30f), 10)
            .Cylinder(brass, 0.06f, 0.04f, new Vector3(0.1f, 0.36f, 0f), new Vector3(0f, 0f, -30f), 10)
            .Box(ink, new Vector3(0.015f, 0.08f, 0.015f), new Vector3(0f, 0.38f, 0f))
            .Box(ink, new Vector3(0.03f, 0.06f, 0.03f), new Vector3(-0.09f, 0.03f, 0f), new Vector3(0f, 0f, -20f))
            .Box(ink, new Vector3(0.03f, 0.06f, 0.03f), new Vector3(0.09f, 0.03f, 0f), new Vector3(0f, 0f, 20f))
            .HangUnder(root.transform).localScale = new Vector3(1.4f, 1.4f, 1.4f);

        AudioSource bell = root.AddComponent<AudioSource>();
        // Fully positional, so the ring is heard from where the clock lies.
        bell.spatialBlend = 1f;
        bell.minDistance = 2f;
        AlarmClock clock = root.AddComponent<AlarmClock>();
        clock.audioSource = bell;
        clock.ringClip = SoundBank.Shared.Get(SoundNames.AlarmRing);
        root.SetActive(true);
        return clock;
    }
}
