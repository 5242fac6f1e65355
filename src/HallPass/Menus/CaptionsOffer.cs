using HallPass.Core.Managers;
using Slate.Storage;

namespace HallPass.Menus;

/// <summary>
/// The first launch's question whether sounds should be captioned: a card on the menu (it blocks nothing
/// else) shown until the player answers once; either answer is stored and the card never comes back.
/// </summary>
public class CaptionsOffer : Behaviour
{
    protected override void Start()
    {
        if (Preferences.GetInt(ComfortSettings.CaptionsOfferedKey, 0) == 1) gameObject.SetActive(false);
    }

    public void Answer(bool captions)
    {
        ComfortSettings.Captions = captions;
        Preferences.SetInt(ComfortSettings.CaptionsOfferedKey, 1);
        gameObject.SetActive(false);
    }
}
