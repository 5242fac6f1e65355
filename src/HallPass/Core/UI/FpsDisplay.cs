using System.Globalization;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>The average frame rate over the last few frames; a developer display, off unless switched on.</summary>
public class FpsDisplay : Behaviour, IUpdate
{
    public int avarageRecord = 10;
    public Label? text;
    public int count;
    /// <summary>Sum of the real frame durations since the last update of the label.</summary>
    public float totalFps;

    protected override void Start() => text ??= GetComponent<Label>();

    public void Update()
    {
        count++;
        totalFps += Time.unscaledDeltaTime;
        if (count <= avarageRecord) return;
        if (text.IsAlive() && totalFps > 0f)
            text!.text = "FPS: " + MathF.Round(1f / (totalFps / count)).ToString(CultureInfo.InvariantCulture);
        count = 0;
        totalFps = 0f;
    }
}
