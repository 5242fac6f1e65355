using HallPass.Content;
using HallPass.Content.Hud;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;
using HallPass.Content.Scenes;

namespace HallPass.Tests.Content.Scenes;

/// <summary>The notebook pad in the real school, dragged with the mouse at the point the player sees (screen pixels, y up).</summary>
public sealed class PadBenchSceneTests
{
    [Fact]
    public void A_mouse_drag_on_the_open_pad_moves_its_handle_by_the_drag()
    {
        using var game = new GameTest();
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.PadBench);
        Assert.True(game.Host.StepUntil(() => game.Host.Log.Contains(PadBenchScene.OpenLine), 600), "the bench never said it was ready");
        YouCanThinkPad pad = YouCanThinkPad.Instance!;
        Assert.True(pad.IsOpen);
        Assert.Equal(PadBenchScene.StartX, pad.dragComponentTransform!.anchoredPosition.x);

        Canvas.ForceUpdateCanvases();
        Rect area = pad.dragComponent!.GetComponent<RectTransform>()!.screenRect;
        // Low in the pad, so a mirrored pointer would land above it.
        var from = new Vector2(area.center.x, area.yMin + 10f);
        Assert.False(area.Contains(new Vector2(from.x, game.Host.Window.Height - from.y)));
        game.Host.Input.MoveMouse(from);
        game.Host.Step();
        game.Host.Input.Press(KeyCode.Mouse0);
        game.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            game.Host.Input.MoveMouse(from + new Vector2(20f * i, 0f));
            game.Host.Step();
        }
        game.Host.Input.Release(KeyCode.Mouse0);
        game.Host.Step();

        Assert.True(game.Host.Log.Contains(PadBenchScene.DragLine + "-50"), "the handle moved 200 px right: " + pad.dragComponentTransform.anchoredPosition.x);
    }
}
