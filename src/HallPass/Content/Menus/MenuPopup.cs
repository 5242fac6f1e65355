using HallPass.Menus;

namespace HallPass.Content.Menus;

/// <summary>
/// A popup layer of the menu: says in the log when it opens and closes (what a support log needs to follow
/// a player's way through the menu), and closes the way its close mark does.
/// </summary>
public sealed class MenuPopup : Behaviour
{
    public string popupName = "";
    /// <summary>What the popup's close mark does.</summary>
    public Action? close;

    protected override void OnEnable() => Log.Info($"Menu popup opened: {popupName}");

    protected override void OnDisable() => Log.Info($"Menu popup closed: {popupName}");

    public void Close() => close?.Invoke();
}

/// <summary>
/// Esc (or the gamepad's east button) closes the topmost open popup of the menu (the one drawn last), one
/// popup per press; not while the controls settings wait for a key, where Esc cancels the wait instead.
/// </summary>
public sealed class MenuEscape : Behaviour, IUpdate
{
    public void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetGamepadButtonDown(GamepadButton.East)) return;
        if (ControlsSettings.IsCapturingKeys) return;
        MenuPopup? top = null;
        foreach (MenuPopup popup in gameObject.GetComponentsInChildren<MenuPopup>())
            if (top is null || DrawsAbove(popup.transform, top.transform)) top = popup;
        top?.Close();
    }

    // Siblings draw in order, so the later of the two first ancestors that differ draws above.
    private static bool DrawsAbove(Transform a, Transform b)
    {
        List<Transform> pathA = PathFromRoot(a), pathB = PathFromRoot(b);
        int i = 0;
        while (i < pathA.Count && i < pathB.Count && ReferenceEquals(pathA[i], pathB[i])) i++;
        if (i == pathA.Count) return false; // a holds b
        if (i == pathB.Count) return true; // b holds a
        return pathA[i].GetSiblingIndex() > pathB[i].GetSiblingIndex();
    }

    private static List<Transform> PathFromRoot(Transform t)
    {
        var path = new List<Transform>();
        for (Transform? at = t; at is not null; at = at.parent) path.Add(at);
        path.Reverse();
        return path;
    }
}
