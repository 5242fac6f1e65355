using Slate.Tweening;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>
/// Fades of a label's or a group's own alpha (separate from the colours in a label's tags). The element
/// is the tween's target, so <c>Tweens.Kill(element)</c> stops them.
/// </summary>
public static class UiTweens
{
    public static FloatTween FadeAlpha(this Label label, float endValue, float duration) =>
        Tweens.To(() => label.alpha, v => label.alpha = v, endValue, duration).SetTarget(label, "alpha");

    public static FloatTween FadeAlpha(this CanvasGroup group, float endValue, float duration) =>
        Tweens.To(() => group.alpha, v => group.alpha = v, endValue, duration).SetTarget(group, "alpha");

    /// <summary>A pooled fade of the label's alpha, for fades made all the time (see <see cref="Tweens.PlayTo"/>).</summary>
    public static TweenHandle PlayFade(this Label label, float endValue, float duration) =>
        Tweens.PlayTo(label, "alpha", static l => ((Label)l).alpha, static (l, v) => ((Label)l).alpha = v, endValue, duration);

    /// <summary>A pooled fade of the group's alpha (see <see cref="Tweens.PlayTo"/>).</summary>
    public static TweenHandle PlayFade(this CanvasGroup group, float endValue, float duration) =>
        Tweens.PlayTo(group, "alpha", static g => ((CanvasGroup)g).alpha, static (g, v) => ((CanvasGroup)g).alpha = v, endValue, duration);

    /// <summary>Moves an element's anchored position by <paramref name="offset"/>, read when the tween starts.</summary>
    public static Vector2Tween MoveAnchoredBy(this RectTransform rect, Vector2 offset, float duration) =>
        Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, offset, duration)
            .SetRelative()
            .SetTarget(rect, "anchoredPosition");
}
