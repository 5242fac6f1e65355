using HallPass.Content;
using HallPass.Content.Hud;
using HallPass.Content.Props;
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Others;
using HallPass.Core.Visualizes;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Visualizes;

/// <summary>
/// The school's ambience where the player meets it: the hall's lamps flickering as the player turns to
/// them from afar, the office's emergency light, the gum over the view.
/// </summary>
public sealed class AmbientEffectsTests : IDisposable
{
    private readonly GameTest game = new();

    public AmbientEffectsTests()
    {
        // A player who has read every introduction: no popup stops the world while the lamps are watched.
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
    }

    public void Dispose() => game.Dispose();

    private static AutoLight LampAt(float x, float z) =>
        Object.FindObjectsByType<AutoLight>().Single(l => MathF.Abs(l.transform.position.x - x) < 0.01f && MathF.Abs(l.transform.position.z - z) < 0.01f);

    /// <summary>Puts the player at (x, z) looking along <paramref name="yaw"/>, as after a walk there.</summary>
    private void StandAt(float x, float z, float yaw)
    {
        PlayerController.Player!.rb!.position = new Vector3(x, Character.StandingHeight, z);
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
        game.Host.Step(2);
    }

    private float mouseX;

    /// <summary>Half a turn with the mouse (900 px at the default sensitivity), as a player looks round.</summary>
    private void TurnAround()
    {
        game.Host.Input.CursorCaptured = true;
        mouseX += 900f;
        game.Host.Input.MoveMouse(new Vector2(mouseX, 0f));
        game.Host.Step();
    }

    private sealed record Entries(int Count, List<float> Delays);

    [Fact]
    public void A_lamp_far_down_the_hall_flickers_on_about_half_of_its_entries_into_view_and_a_near_one_never()
    {
        // In the south hall, turning between west and east: looking east the lamp at x = 25 is 15 m ahead,
        // the one at x = 45 35 m.
        StandAt(10f, 0f, 270f);
        AutoLight near = LampAt(25f, 0f), far = LampAt(45f, 0f);
        int nearFlickers = 0;
        Entries seen = WatchWhileTurning(far, near, 12, ref nearFlickers);

        Assert.InRange(seen.Count, 10, 12);
        Assert.InRange(seen.Delays.Count, 2, seen.Count - 2);
        Assert.All(seen.Delays, d => Assert.InRange(d, AutoLight.FlickerDelay - 0.001f, AutoLight.FlickerDelay + 1f / 60f + 0.001f));
        Assert.Equal(0, nearFlickers);
    }

    /// <summary>
    /// Turns to the lamps and away <paramref name="turns"/> times, 2.5 s each way (a check falls in every
    /// stretch); notes the far lamp's entries into view and each of its flickers' delay after the entry,
    /// and counts the near lamp's flickers.
    /// </summary>
    private Entries WatchWhileTurning(AutoLight far, AutoLight near, int turns, ref int nearFlickers)
    {
        int entries = 0;
        var delays = new List<float>();
        float enteredAt = float.NaN;
        bool wasOn = far.isOn, wasFlickering = false, nearWas = false;
        for (int stretch = 0; stretch < turns * 2; stretch++)
        {
            TurnAround();
            for (int f = 0; f < 150; f++)
            {
                if (far.isOn && !wasOn) { entries++; enteredAt = Time.time; }
                if (far.IsFlickering && !wasFlickering) delays.Add(Time.time - enteredAt);
                if (near.IsFlickering && !nearWas) nearFlickers++;
                wasOn = far.isOn;
                wasFlickering = far.IsFlickering;
                nearWas = near.IsFlickering;
                game.Host.Step();
            }
        }
        return new Entries(entries, delays);
    }

    [Fact]
    public void A_flicker_swaps_the_panel_dims_the_light_throws_sparks_and_buzzes_and_leaves_the_light_to_the_lamp_culler()
    {
        StandAt(10f, 0f, 90f);
        AutoLight lamp = LampAt(45f, 0f);
        Light light = lamp.lamp!;
        float lit = light.intensity;
        bool cullerEnabled = light.enabled;

        lamp.Flicker();
        Assert.True(lamp.buzz!.particleCount >= lamp.buzz.burst, "no sparks");
        Assert.True(lamp.audioSource!.isPlaying, "no buzz");
        bool sawDark = false;
        int frames = 0;
        while (lamp.IsFlickering && frames++ < 200)
        {
            game.Host.Step();
            if (lamp.meshRenderer!.sharedMaterial == lamp.lightOff)
            {
                sawDark = true;
                Assert.Equal(0f, light.intensity);
            }
            Assert.Equal(cullerEnabled, light.enabled);
        }
        Assert.True(sawDark, "the panel never went dark");
        // 18 steps of 0.01 to 0.1 s, each at least a frame: between 18 frames and about 2 s.
        Assert.InRange(frames, 18, 130);
        Assert.Same(lamp.lightOn, lamp.meshRenderer!.sharedMaterial);
        Assert.Equal(lit, light.intensity);
        Assert.False(lamp.audioSource.isPlaying, "the buzz goes on after the flicker");
    }

    [Fact]
    public void A_flickering_lamp_allocates_nothing_as_it_checks_flickers_and_throws_sparks()
    {
        // The school around it allocates now and then (labels, paths), so only the lamps' own work is
        // counted: their checks, flickers, steps and sparks, run between the frames that move time on.
        StandAt(10f, 0f, 90f);
        AutoLight[] lamps = [LampAt(35f, 0f), LampAt(45f, 0f), LampAt(55f, 0f), LampAt(65f, 0f)];
        long Run(int frames)
        {
            long own = 0;
            for (int f = 0; f < frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                foreach (AutoLight l in lamps)
                {
                    if (f % 40 == 0) l.Flicker();
                    if (f % 20 == 0) l.Check();
                    l.Update();
                    l.buzz!.Update();
                    l.buzz.BuildMesh(Camera.main!.transform.position, Camera.main.transform.rotation);
                }
                own += GC.GetAllocatedBytesForCurrentThread() - before;
                game.Host.Step();
            }
            return own;
        }
        Run(240);
        long allocated = Run(480);
        Assert.True(lamps.All(l => !l.IsFlickering || l.buzz!.particleCount > 0));
        Assert.True(allocated == 0, $"480 frames of the lamps' own work allocated {allocated} bytes");
    }

    [Fact]
    public void A_softened_flicker_keeps_the_panel_lit_and_only_dims_the_light()
    {
        AutoLight.FlickerStrength = 0.3f;
        StandAt(10f, 0f, 90f);
        AutoLight lamp = LampAt(45f, 0f);
        float lit = lamp.lamp!.intensity;
        lamp.Flicker();
        float lowest = lit;
        while (lamp.IsFlickering)
        {
            game.Host.Step();
            Assert.Same(lamp.lightOn, lamp.meshRenderer!.sharedMaterial);
            lowest = MathF.Min(lowest, lamp.lamp.intensity);
        }
        Assert.Equal(lit * 0.7f, lowest, 4);
    }

    [Fact]
    public void Only_the_lamps_marked_in_the_map_flicker()
    {
        LevelMap map = LevelMapParser.Load(HallPass.Tests.Content.Levels.SchoolMapLintTests.FindMap("school.map"));
        int marked = map.Get(PlacementKind.Light).Count(FlickeringLamp.IsMarked);
        Assert.True(marked > 10, $"only {marked} flickering lamps");
        Assert.Equal(marked, Object.FindObjectsByType<AutoLight>().Length);
        Assert.All(Object.FindObjectsByType<AutoLight>(), l => Assert.Contains(l.lamp!, Object.FindFirstObjectByType<LampCuller>()!.Lights));
    }

    [Fact]
    public void The_office_emergency_light_jitters_between_its_colours_every_physics_step()
    {
        AutoColorMaterial jitter = Object.FindObjectsByType<AutoColorMaterial>().Single();
        Material lens = jitter.meshRenderer!.sharedMaterial!;
        Assert.Equal(1, Object.FindObjectsByType<MeshRenderer>().Count(r => r.sharedMaterial == lens));
        // On the office wall above the emergency button, seen by a player standing in the office.
        StandAt(68f, 41f, 90f);
        game.Host.Step();
        Assert.True(jitter.meshRenderer.isVisible, "the emergency light is not in the office view");

        var colours = new HashSet<Color32>();
        for (int i = 0; i < 30; i++)
        {
            game.Host.Step();
            Color c = lens.color;
            Assert.InRange(c.r, EmergencyLightBuilder.Dim.r - 1e-4f, EmergencyLightBuilder.Bright.r + 1e-4f);
            colours.Add(c);
        }
        Assert.True(colours.Count > 20, $"{colours.Count} colours in 30 frames");
    }

    [Fact]
    public void Gummed_twice_three_seconds_apart_the_gum_stays_until_five_seconds_after_the_second_hit()
    {
        GumOverlay overlay = Object.FindFirstObjectByType<GumOverlay>()!;
        Assert.False(overlay.IsShown);
        Assert.True(overlay.gumOverlays.Count >= 3);

        SignalHub.OnPlayerGotGumed.Invoke();
        Assert.True(overlay.IsShown);
        game.Host.Advance(3f);
        SignalHub.OnPlayerGotGumed.Invoke();
        game.Host.Advance(4.9f);
        Assert.True(overlay.IsShown, "the second hit must restart the five seconds");
        game.Host.Advance(0.2f);
        Assert.False(overlay.IsShown);
        Assert.All(overlay.gumOverlays, g => Assert.False(g.activeSelf));
        // Under the HUD, whose controls stay usable through the gum.
        Assert.True(overlay.GetComponent<Slate.UI.Canvas>()!.sortingOrder < HudBuilder.SortingOrder);
    }
}
