using Slate.UI;

namespace HallPass.Configs;

/// <summary>Shared HUD pictures, published by the global data.</summary>
public sealed class UIDefine
{
    /// <summary>The asset in use; set by the global data at start-up.</summary>
    public static UIDefine? Instance;

    /// <summary>The interact button's icon when neither the target nor the focused item has one.</summary>
    public Sprite? DefaultInteractIcon;
}
