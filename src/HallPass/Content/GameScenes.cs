using HallPass.Content.Menus;

namespace HallPass.Content;

/// <summary>Every scene of the game by build index: 0 is the first scene loaded at start.</summary>
public static class GameScenes
{
    public const int First = 0;
    public const int Menu = First;
    public const int School = 1;
    public const int SchoolHard = 2;
    /// <summary>The school with its HUD filled in, for looking at the layout (a developer's scene).</summary>
    public const int HudPreview = 8;

    /// <summary>The dressed school with a free camera, for looking at the level's visuals (a developer's scene).</summary>
    public const int SchoolPreview = 9;

    /// <summary>The school with the notebook pad open and still, for trying the drag (a developer's scene).</summary>
    public const int PadBench = 10;

    private static readonly (int index, Action<SceneRegistry, int> register)[] All =
    {
        (Menu, Scenes.MenuSceneBuilder.Register),
        (School, Scenes.SchoolScene.Register),
        (SchoolHard, Scenes.SchoolScene.RegisterHard),
        (HudPreview, Scenes.HudPreviewScene.Register),
        (SchoolPreview, Scenes.SchoolPreviewScene.Register),
        (PadBench, Scenes.PadBenchScene.Register),
    };

    public static void Register(SceneRegistry scenes)
    {
        foreach ((int index, Action<SceneRegistry, int> register) in All) register(scenes, index);
    }

    /// <summary>Whether a scene exists at <paramref name="buildIndex"/> (checked before a window opens).</summary>
    public static bool Contains(int buildIndex) => Array.Exists(All, s => s.index == buildIndex);
}
