using Slate.UI;

namespace HallPass.Core.Others;

/// <summary>One introduction: its subject (normally one bit), title, text and picture.</summary>
public sealed class Introduce
{
    public Things thing;
    public string title = "";
    public string content = "";
    public Sprite? image;
}

/// <summary>The introductions the popup can show.</summary>
public sealed class IntroduceData
{
    public List<Introduce> introduces = new();

    /// <summary>The first entry whose subject is exactly <paramref name="thing"/>; none when there is no such entry.</summary>
    public Introduce? Find(Things thing)
    {
        foreach (Introduce entry in introduces)
            if (entry.thing == thing) return entry;
        return null;
    }
}
