using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>Binds a toolkit <see cref="Label"/> to <see cref="ITextTarget"/>; sits on the label's own object.</summary>
public sealed class LabelTarget : Behaviour, ITextTarget
{
    public Label? label;

    public string text
    {
        get => label.IsAlive() ? label!.text : "";
        set
        {
            if (label.IsAlive()) label!.text = value;
        }
    }

    public static LabelTarget On(Label label)
    {
        LabelTarget target = label.gameObject.AddComponent<LabelTarget>();
        target.label = label;
        return target;
    }
}

/// <summary>Binds a toolkit <see cref="InputField"/> to <see cref="ITextTarget"/>; a set text obeys the field's character limit.</summary>
public sealed class InputFieldTarget : Behaviour, ITextTarget
{
    public InputField? input;

    public string text
    {
        get => input.IsAlive() ? input!.text : "";
        set
        {
            if (input.IsAlive()) input!.text = value;
        }
    }

    public static InputFieldTarget On(InputField field)
    {
        InputFieldTarget target = field.gameObject.AddComponent<InputFieldTarget>();
        target.input = field;
        return target;
    }
}

/// <summary>Binds a toolkit <see cref="Image"/> to <see cref="IImageTarget"/>.</summary>
public sealed class ImageTarget : Behaviour, IImageTarget
{
    public Image? image;

    public Sprite? sprite
    {
        get => image.IsAlive() ? image!.sprite : null;
        set
        {
            if (image.IsAlive()) image!.sprite = value;
        }
    }

    public static ImageTarget On(Image image)
    {
        ImageTarget target = image.gameObject.AddComponent<ImageTarget>();
        target.image = image;
        return target;
    }
}

/// <summary>Binds a toolkit <see cref="Button"/> to <see cref="IButtonTarget"/>.</summary>
public sealed class ButtonTarget : Behaviour, IButtonTarget
{
    public Button? button;

    public bool interactable
    {
        get => button.IsAlive() && button!.interactable;
        set
        {
            if (button.IsAlive()) button!.interactable = value;
        }
    }

    public void AddClickListener(Action onClick)
    {
        if (button.IsAlive()) button!.onClick.AddListener(onClick);
    }

    public static ButtonTarget On(Button button)
    {
        ButtonTarget target = button.gameObject.AddComponent<ButtonTarget>();
        target.button = button;
        return target;
    }
}
