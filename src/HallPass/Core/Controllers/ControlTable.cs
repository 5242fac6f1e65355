using System.Globalization;
using System.Text;
using HallPass.Core.DataStorages;
using Slate.Storage;

namespace HallPass.Core.Controllers;

/// <summary>What the player can do from the keyboard, the mouse or a gamepad.</summary>
public enum GameAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight, Run, Interact, Jump,
    Item1, Item2, Item3, Item4, Item5, NextItem, PreviousItem,
    Pause, Fullscreen,
}

/// <summary>
/// One action's inputs: the key the player may rebind, fixed alternates (arrows, a second Shift, mouse
/// buttons, which count only while the cursor is captured), gamepad buttons, and what else drives it
/// (stick, wheel) for the controls list.
/// </summary>
public sealed class ControlBinding
{
    public ControlBinding(GameAction action, string label, KeyCode defaultKey, KeyCode[] alternates, GamepadButton[] buttons,
        string otherKeys = "", string otherMouse = "", string otherPad = "", bool rebindable = true)
    {
        Action = action;
        Label = label;
        DefaultKey = Key = defaultKey;
        Alternates = alternates;
        Buttons = buttons;
        OtherKeys = otherKeys;
        OtherMouse = otherMouse;
        OtherPad = otherPad;
        Rebindable = rebindable;
    }

    public GameAction Action { get; }
    public string Label { get; }
    public KeyCode DefaultKey { get; }
    /// <summary>The key in use: the default until the player assigns another.</summary>
    public KeyCode Key { get; internal set; }
    public KeyCode[] Alternates { get; }
    public GamepadButton[] Buttons { get; }
    /// <summary>Inputs that are not single buttons (a key chord, the wheel, a stick), as the controls list names them.</summary>
    public string OtherKeys { get; }
    public string OtherMouse { get; }
    public string OtherPad { get; }
    public bool Rebindable { get; }

    /// <summary>True when <paramref name="key"/> triggers this action, whichever slot holds it.</summary>
    public bool Uses(KeyCode key) => Key == key || Array.IndexOf(Alternates, key) >= 0;
}

/// <summary>
/// The one table of desktop controls. <see cref="DesktopControls"/> reads it each frame; the settings
/// rebind its keys; the README's controls table lists the same rows. Process-wide, loaded with the
/// other user settings at start-up.
/// </summary>
public static class ControlTable
{
    private static readonly ControlBinding[] bindings = Build();
    private static readonly ControlBinding[] byAction = Index(bindings);

    public static IReadOnlyList<ControlBinding> Bindings => bindings;

    public static ControlBinding Get(GameAction action) => byAction[(int)action];

    private static ControlBinding[] Build()
    {
        KeyCode[] none = [];
        GamepadButton[] noPad = [];
        return
        [
            new(GameAction.MoveForward, "Walk forward", KeyCode.W, [KeyCode.UpArrow], noPad, otherPad: "left stick"),
            new(GameAction.MoveBack, "Walk back", KeyCode.S, [KeyCode.DownArrow], noPad, otherPad: "left stick"),
            new(GameAction.MoveLeft, "Step left", KeyCode.A, [KeyCode.LeftArrow], noPad, otherPad: "left stick"),
            new(GameAction.MoveRight, "Step right", KeyCode.D, [KeyCode.RightArrow], noPad, otherPad: "left stick"),
            new(GameAction.Run, "Run", KeyCode.LeftShift, [KeyCode.RightShift], [GamepadButton.LeftStickPress, GamepadButton.East]),
            new(GameAction.Interact, "Interact", KeyCode.E, [KeyCode.Mouse0], [GamepadButton.West]),
            new(GameAction.Jump, "Jump", KeyCode.Space, none, [GamepadButton.South]),
            new(GameAction.Item1, "Item 1", KeyCode.Alpha1, none, noPad),
            new(GameAction.Item2, "Item 2", KeyCode.Alpha2, none, noPad),
            new(GameAction.Item3, "Item 3", KeyCode.Alpha3, none, noPad),
            new(GameAction.Item4, "Item 4", KeyCode.Alpha4, none, noPad),
            new(GameAction.Item5, "Item 5", KeyCode.Alpha5, none, noPad),
            new(GameAction.NextItem, "Next item", KeyCode.None, none, [GamepadButton.RightShoulder], otherMouse: "wheel down", rebindable: false),
            new(GameAction.PreviousItem, "Previous item", KeyCode.None, none, [GamepadButton.LeftShoulder], otherMouse: "wheel up", rebindable: false),
            new(GameAction.Pause, "Pause / free the cursor", KeyCode.Escape, none, [GamepadButton.Start], rebindable: false),
            new(GameAction.Fullscreen, "Fullscreen", KeyCode.F11, none, noPad, otherKeys: "Alt+Enter", rebindable: false),
        ];
    }

    private static ControlBinding[] Index(ControlBinding[] all)
    {
        var index = new ControlBinding[Enum.GetValues<GameAction>().Length];
        foreach (ControlBinding b in all) index[(int)b.Action] = b;
        return index;
    }

    /// <summary>
    /// Assigns <paramref name="key"/> to <paramref name="action"/>, or refuses with the reason a player
    /// reads: a key that another action already uses, a fixed action, a mouse button or no key. Stores
    /// the table on success.
    /// </summary>
    public static bool TryRebind(GameAction action, KeyCode key, out string message)
    {
        ControlBinding target = Get(action);
        if (!target.Rebindable)
        {
            message = target.Label + " cannot be changed.";
            return false;
        }
        if (key is KeyCode.None or KeyCode.Count or >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
        {
            message = "Press a key on the keyboard.";
            return false;
        }
        foreach (ControlBinding other in bindings)
        {
            if (ReferenceEquals(other, target) || !other.Uses(key)) continue;
            message = KeyName(key) + " is already used for " + other.Label + ".";
            return false;
        }
        if (Array.IndexOf(target.Alternates, key) >= 0)
        {
            message = KeyName(key) + " already works for " + target.Label + ".";
            return false;
        }
        target.Key = key;
        message = target.Label + ": " + KeyName(key);
        Save();
        return true;
    }

    /// <summary>Every key back to its default, stored at once.</summary>
    public static void ResetToDefaults()
    {
        foreach (ControlBinding b in bindings) b.Key = b.DefaultKey;
        Save();
    }

    /// <summary>Every key back to its default without storing, for tests that share the process.</summary>
    internal static void ResetInMemory()
    {
        foreach (ControlBinding b in bindings) b.Key = b.DefaultKey;
    }

    /// <summary>Reads the stored keys; a damaged entry or a key used twice leaves the defaults, with one log line.</summary>
    public static void Load()
    {
        foreach (ControlBinding b in bindings) b.Key = b.DefaultKey;
        string stored = Preferences.GetString(PreferenceKeys.Controls, "");
        if (stored.Length == 0) return;
        foreach (string entry in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = entry.Split('=');
            if (parts.Length != 2 || !Enum.TryParse(parts[0], out GameAction action) || !Enum.IsDefined(action)
                || !Enum.TryParse(parts[1], out KeyCode key) || !Enum.IsDefined(key) || !Get(action).Rebindable)
            {
                Refuse(stored);
                return;
            }
            Get(action).Key = key;
        }
        if (HasDuplicates()) Refuse(stored);
    }

    private static void Refuse(string stored)
    {
        foreach (ControlBinding b in bindings) b.Key = b.DefaultKey;
        CheckedPreferences.Report(PreferenceKeys.Controls, "cannot be read (\"" + stored + "\")", "controls");
    }

    private static bool HasDuplicates()
    {
        var used = new HashSet<KeyCode>();
        foreach (ControlBinding b in bindings)
        {
            if (b.Key != KeyCode.None && !used.Add(b.Key)) return true;
            foreach (KeyCode k in b.Alternates)
                if (!used.Add(k)) return true;
        }
        return false;
    }

    /// <summary>Stores the keys that differ from their defaults ("Action=Key;…"); nothing when all are defaults.</summary>
    public static void Save()
    {
        var text = new StringBuilder();
        foreach (ControlBinding b in bindings)
        {
            if (b.Key == b.DefaultKey) continue;
            if (text.Length > 0) text.Append(';');
            text.Append(b.Action.ToString()).Append('=').Append(b.Key.ToString());
        }
        if (text.Length == 0 && !Preferences.HasKey(PreferenceKeys.Controls)) return;
        Preferences.SetString(PreferenceKeys.Controls, text.ToString());
    }

    /// <summary>
    /// The action's line of the README's controls table, with the default keys:
    /// "| Action | Keys | Mouse | Gamepad |".
    /// </summary>
    public static string DescribeDefaults(ControlBinding b)
    {
        var keys = new List<string>();
        var mouse = new List<string>();
        if (b.DefaultKey != KeyCode.None) keys.Add(KeyName(b.DefaultKey));
        foreach (KeyCode k in b.Alternates) (k >= KeyCode.Mouse0 ? mouse : keys).Add(KeyName(k));
        if (b.OtherKeys.Length > 0) keys.Add(b.OtherKeys);
        if (b.OtherMouse.Length > 0) mouse.Add(b.OtherMouse);
        var pad = b.Buttons.Select(ButtonName).ToList();
        if (b.OtherPad.Length > 0) pad.Add(b.OtherPad);
        return "| " + b.Label + " | " + string.Join(", ", keys) + " | " + string.Join(", ", mouse) + " | " + string.Join(", ", pad) + " |";
    }

    /// <summary>The key's name as the HUD and the settings show it.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.LeftShift => "Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Mouse0 => "Left click",
        KeyCode.Mouse1 => "Right click",
        KeyCode.Mouse2 => "Middle click",
        KeyCode.None => "",
        _ => key.ToString(),
    };

    /// <summary>The button's name on a common pad layout.</summary>
    public static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Start => "Start",
        GamepadButton.Select => "Back",
        GamepadButton.LeftStickPress => "L3",
        GamepadButton.RightStickPress => "R3",
        _ => button.ToString(),
    };
}
