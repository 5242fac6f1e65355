/*
 * Loads the school scene under each combination of the two comfort settings, loses the run and
 * looks at the scare image. The constructor registers the scenes before one can be loaded by name,
 * and Dispose puts back static state that outlives the game.
 */
using HallPass.Content;
using HallPass.Core.Managers;
using HallPass.Menus;
using HallPass.Tests.Support;
using Slate;
using Slate.Tweening;
using Slate.UI;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Managers;

/// <summary>The comfort switches where they act: the lamps' flicker and the loss scare of the real school.</summary>
public sealed class ComfortInRunTests : IDisposable
{
    private readonly GameTest game = new();

    public ComfortInRunTests() => GameScenes.Register(game.Host.Scenes);

    public void Dispose()
    {
        Time.timeScale = 1f;
        LoadingScene.IsLoaded = false;
        game.Dispose();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void The_scare_flashes_and_shakes_unless_the_player_asked_otherwise(bool reduceFlashing, bool shake)
    {
        // Set before the scene loads, since the flicker strength is checked a few frames after
        // loading, before the loss.
        ComfortSettings.ReduceFlashing = reduceFlashing;
        ComfortSettings.CameraShake = shake;
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        Assert.Equal(reduceFlashing ? ComfortSettings.ReducedFlicker : 1f, HallPass.Core.Visualizes.AutoLight.FlickerStrength);
        Image face = Object.FindFirstObjectByType<UIManager>()!.jumpScareImage!;
        // Read before the loss, while nothing has moved the image yet.
        Vector2 rest = face.rectTransform.anchoredPosition;

        GameplayCore.Lose();
        game.Host.Step();
        Assert.True(face.gameObject.activeInHierarchy);
        var shakes = new List<Tween>();
        // Collects tweens on the image's transform; the softened fade does not count among them,
        // as the cases without shaking expect none.
        Tweens.Collect(face.rectTransform, shakes);
        Assert.Equal(shake ? 1 : 0, shakes.Count);
        if (reduceFlashing)
        {
            Assert.True(face.color.a < 0.2f, $"the softened scare starts nearly transparent, not at {face.color.a}");
            Assert.Equal(UIManager.SoftScareBrightness, face.color.r, 3);
            game.Host.Advance(UIManager.SoftScareRise + 0.05f);
            Assert.Equal(1f, face.color.a, 3);
            // Only the opacity rises; the brightness stays at its softened level throughout.
            Assert.Equal(UIManager.SoftScareBrightness, face.color.r, 3);
        }
        else
        {
            Assert.Equal(Color.white, face.color);
        }
        game.Host.Advance(0.3f);
        if (!shake) Assert.Equal(rest, face.rectTransform.anchoredPosition);
    }
}
