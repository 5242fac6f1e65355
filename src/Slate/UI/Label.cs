namespace Slate.UI;

/// <summary>A line of text on the UI. Holds the text only until the UI layer draws it.</summary>
public sealed class Label : Behaviour
{
    private string value = "";

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }
}
