using HallPass.Core.Npc;
using HallPass.Core.Npc.ItemInteractors;
using HallPass.Core.Others;

namespace HallPass.Core.Items;

/// <summary>The medium speaker: summons the speaker man.</summary>
public class MediumSpeaker : SelfInteractItem
{
    public override ItemIdentity Id => ItemIdentity.MediumSpeaker;

    /// <summary>
    /// Not while the cassette player or the speaker man is playing, nor while a portal is open; and not
    /// in a level without a speaker man, where the unit would be spent for nothing.
    /// </summary>
    public override bool CanInteractBy(IItemInteractor? interactor) =>
        !Cassette.IsCassettePlaying && !Portal.IsCanTeleport && SpeakerMan.Instance.IsAlive();

    public override void SelfInteract()
    {
        if (SpeakerMan.Instance.IsAlive()) SpeakerMan.Instance!.BeSummoned();
        else Log.Error("No speaker man in this scene to summon");
    }
}
