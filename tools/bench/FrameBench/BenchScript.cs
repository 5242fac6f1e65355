using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using Slate;
using Slate.Testing;

namespace FrameBench;

/// <summary>What the benchmark does to the running scene: wake everything up, then keep the player moving.</summary>
internal static class BenchScript
{
    public static void Prepare(HeadlessHost host)
    {
        // Run forward with Shift held; Drive turns the view so the player keeps meeting walls and doorways.
        host.Input.Press(KeyCode.W);
        host.Input.Press(KeyCode.LeftShift);
    }

    public static void Drive(HeadlessHost host, int frame)
    {
        // The first wrong answer wakes the chaser and releases the other characters: the hunted steady state.
        if (frame == 0 && GameplayCore.Instance.IsAlive() && GameplayCore.WrongCount == 0) GameplayCore.DoWrong();
        // The radar on for the whole run, its dots following everyone.
        if (frame == 0 && Slate.Object.FindFirstObjectByType<RadarButton>(includeInactive: true) is { } radar)
        {
            radar.duration = float.MaxValue;
            radar.TurnOnRadar();
        }
        Transform? view = PlayerController.Instance.IsAlive() ? PlayerController.Instance!.lookTarget : null;
        if (view is not null) view.localRotation = Quaternion.Euler(0f, frame * 0.7f % 360f, 0f);
    }
}
