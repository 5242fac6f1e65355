namespace HallPass.Content;

/// <summary>Every scene of the game by build index: 0 is the first scene loaded at start.</summary>
public static class GameScenes
{
    public const int First = 0;
    public const int School = 1;
    public const int SchoolHard = 2;
    /// <summary>The school with its HUD filled in, for looking at the layout.</summary>
    public const int HudPreview = 3;

    public static void Register(SceneRegistry scenes)
    {
        PlaceholderScene.Register(scenes, First);
        Scenes.SchoolScene.Register(scenes, School);
        Scenes.SchoolScene.RegisterHard(scenes, SchoolHard);
        Hud.HudPreviewScene.Register(scenes, HudPreview);
    }
}
