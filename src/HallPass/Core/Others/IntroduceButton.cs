namespace HallPass.Core.Others;

/// <summary>A button that opens an introduction whenever it is pressed.</summary>
public sealed class IntroduceButton : Behaviour
{
    public Things things;

    public void OnClick() => IntroducePopup.Instance?.JustShow(things);
}
