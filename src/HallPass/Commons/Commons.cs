using System.Globalization;
using System.Text;
using HallPass.Core;

namespace HallPass;

/// <summary>Scene-tree, signal, text and layer helpers.</summary>
public static partial class Commons
{
    /// <summary>Destroys every child object of <paramref name="transform"/>, last child first (at the frame's end).</summary>
    public static void DestroyAllChild(Transform transform)
    {
        for (int i = transform.childCount - 1; i >= 0; i--) Object.Destroy(transform.GetChild(i).gameObject);
    }

    /// <summary>Registers <paramref name="callback"/> exactly once, whatever was registered before.</summary>
    public static void AddListenerOnce(Signal signal, Action callback)
    {
        signal.RemoveListener(callback);
        signal.AddListener(callback);
    }

    public static void AddListenerOnce<T>(Signal<T> signal, Action<T> callback)
    {
        signal.RemoveListener(callback);
        signal.AddListener(callback);
    }

    /// <summary>"+5" for 5, "0" for 0, "-5" for -5.</summary>
    public static string ToObviousSignNumber(int num) =>
        num > 0 ? "+" + num.ToString(CultureInfo.InvariantCulture) : num.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="layer"/> (taken modulo 32) is in <paramref name="layerMask"/>.</summary>
    public static bool Equal(int layerMask, int layer)
    {
        int bit = 1 << (layer & 31);
        return (layerMask | bit) == layerMask;
    }

    /// <summary>The text without any Unicode white space.</summary>
    public static string RemoveWhiteSpace(string input)
    {
        if (string.IsNullOrEmpty(input)) return input ?? "";
        var sb = new StringBuilder(input.Length);
        foreach (char c in input)
            if (!char.IsWhiteSpace(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>A plain reference test: a destroyed engine object that is still referenced is not null here.</summary>
    public static bool IsNull(object? obj) => obj is null;
}
