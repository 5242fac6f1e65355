using HallPass.Configs;
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using Slate;
using Slate.Testing;

namespace HallPass.Tests.Core.Controllers;

/// <summary>
/// A tiny level loaded through the level loader, with the player standing in it, on a headless engine
/// whose frames are exactly one physics step long (0.02 s), so every frame moves the body once.
/// The game's process-wide state is reset around it.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    public const float Frame = 0.02f;

    /// <summary>A 12 x 10 room (x 1..13, z 1..11 inside) with origin (0, 0): cell (i, j) covers x in [i, i+1), z in [j, j+1).</summary>
    public static readonly string[] Room =
    [
        "##############",
        "#............#",
        "#............#",
        "#............#",
        "#............#",
        "#............#",
        "#............#",
        "#............#",
        "#............#",
        "#............#",
        "#............#",
        "##############",
    ];

    public PlayerWorld(string[]? grid = null, float startX = 7f, float startZ = 6f, float yaw = 0f, string placements = "", string legend = "")
    {
        ResetProcessState();
        Host = GameIdentity.CreateHeadlessHost();
        Host.FrameTime = Frame;
        Level = LevelLoader.Load(LevelMapParser.Parse(MapText(grid ?? Room, startX, startZ, yaw, placements, legend), "fixture.map"));
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public LoadedLevel Level { get; }
    public Character Body => Level.Player;
    public PlayerController Controller => Level.Controller;
    public Rigidbody Rb => Level.Player.rb!;
    public Vector3 Position => Body.transform.position;

    public static string MapText(string[] grid, float startX, float startZ, float yaw, string placements = "", string legend = "")
    {
        string inv(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join("\n",
            "[map]", "name Fixture", "cell 1", "origin 0 0", $"size {grid[0].Length} {grid.Length}",
            "wallHeight 9", "ceilingHeight 4", "doorHeight 3",
            "[legend]", "' ' void", "# wall material=paint", ". floor", ": floor hall", "D doorway",
            "t furniture height=0.8", "T tallFurniture height=2.6", legend,
            "[grid]", string.Join("\n", grid),
            "[placements]", $"start {inv(startX)} {inv(startZ)} yaw={inv(yaw)}", placements, "");
    }

    /// <summary>Puts the body somewhere at once, as a teleport would.</summary>
    public void Place(float x, float z, float y = Character.StandingHeight) => Rb.position = new Vector3(x, y, z);

    public void Hold(params KeyCode[] keys)
    {
        Host.Input.ReleaseAll();
        foreach (KeyCode k in keys) Host.Input.Press(k);
    }

    public UIManager AddHud() => new GameObject("HUD").AddComponent<UIManager>();

    public static void ResetProcessState()
    {
        PlayerController.ResetProcessState();
        GameplayCore.ResetProcessState();
        SignalHub.RemoveAllListeners();
        MovingObject.signedEntities.Clear();
        GameDesign.Instance = null;
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetProcessState();
    }
}

/// <summary>A joystick the test tilts by hand.</summary>
internal sealed class TestJoystick : IJoystick
{
    public float Horizontal { get; set; }
    public float Vertical { get; set; }
}
