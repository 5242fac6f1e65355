using HallPass.Content.Menus;

namespace HallPass.Content;

/// <summary>Every scene of the game by build index: 0 is the first scene loaded at start.</summary>
public static class GameScenes
{
    public const int First = 0;
    public const int Menu = 0;

    public static void Register(SceneRegistry scenes)
    {
        MenuSceneBuilder.Register(scenes, Menu);
        // The room stands in for the school until the level scenes are registered here.
        PlaceholderScene.Register(scenes, MenuSceneBuilder.FirstLevel);
    }
}
