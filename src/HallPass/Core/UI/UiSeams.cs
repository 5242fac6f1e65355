using Slate.UI;

namespace HallPass.Core.UI;

// The leaderboard's components talk to their widgets through these small seams, so the rules can be
// driven by plain fakes; UiTargets.cs binds them to the toolkit's widgets. A widget bound here should
// be a component of the row or board's own hierarchy, so that copying a row points the copy at its
// own widgets.

/// <summary>A label or input field: anything with a text.</summary>
public interface ITextTarget
{
    string text { get; set; }
}

/// <summary>An image whose sprite can be swapped; its object is shown and hidden by the caller.</summary>
public interface IImageTarget
{
    /// <summary>The sprite shown; none clears the picture.</summary>
    Sprite? sprite { get; set; }

    GameObject gameObject { get; }
}

/// <summary>A clickable button.</summary>
public interface IButtonTarget
{
    bool interactable { get; set; }

    void AddClickListener(Action onClick);
}
