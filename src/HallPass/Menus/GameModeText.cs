/*
 * Copies the name for GameplayCore.GameMode into a label in OnEnable only, so a mode changed while
 * this stays enabled shows at the next enable.
 */
using HallPass.Core.Managers;
using Slate.UI;

namespace HallPass.Menus;

/// <summary>Names the chosen game mode each time it is shown.</summary>
public class GameModeText : Behaviour
{
    public const string StoryModeName = "Story mode";
    public const string EndlessModeName = "Endless mode";

    public Label? text;

    protected override void OnEnable()
    {
        if (!text.IsAlive()) return;
        // Any value other than 0 or 1 leaves the label's previous text.
        switch (GameplayCore.GameMode)
        {
            case 1: text!.text = EndlessModeName; break;
            case 0: text!.text = StoryModeName; break;
        }
    }
}
