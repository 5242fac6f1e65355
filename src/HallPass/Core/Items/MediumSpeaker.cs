namespace HallPass.Core.Items;

/// <summary>The medium speaker: summons the speaker man.</summary>
public class MediumSpeaker : SelfInteractItem
{
    public override ItemIdentity Id => ItemIdentity.MediumSpeaker;

    /// <summary>Not while the cassette player or the speaker man is playing, nor while a portal is open.</summary>
    public override bool CanInteractBy(IItemInteractor? interactor) => !ItemLinks.IsCassettePlaying() && !ItemLinks.IsPortalOpen();

    public override void SelfInteract() => ItemLinks.SummonSpeakerMan();
}
