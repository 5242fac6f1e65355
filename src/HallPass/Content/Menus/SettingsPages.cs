using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>The settings' pages: one shown at a time, its tab lit. The page chosen last stays chosen while the menu lives.</summary>
public class SettingsPages : Behaviour
{
    public List<GameObject> pages = new();
    /// <summary>The tabs' faces, in page order.</summary>
    public List<Image> tabs = new();

    public int Shown { get; private set; }

    public void Show(int page)
    {
        Shown = Math.Clamp(page, 0, Math.Max(0, pages.Count - 1));
        for (int i = 0; i < pages.Count; i++)
            if (pages[i].IsAlive()) pages[i].SetActive(i == Shown);
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i].IsAlive()) tabs[i].color = i == Shown ? BoardArt.TabChosen : BoardArt.TabIdle;
    }
}
