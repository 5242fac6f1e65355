/*
 * Assembles a pay phone in code: an aiming collider, a welded model, a looping bell, a lamp and
 * the behaviours, on or under one root. The placement overload unpacks the map line for the main
 * one, and PropBuilder may put the result into a random group. Parts are laid out in root space,
 * with the map's spot at z = 0 and the wall face at z = -WallGap. The bell's AudioSource is
 * shared: PhoneListener holds it and SoundLamp polls it.
 */
using HallPass.Content.Levels;
using HallPass.Content.Sounds;
using HallPass.Core.Npc.ItemInteractors;
using HallPass.Core.Others;

namespace HallPass.Content.Props;

/// <summary>
/// The pay phone on the hall wall: a steel box with a coin slot and keypad, a handset on its hook and
/// the bell that rings while the phone does. The map's spot stands in front of the wall face.
/// </summary>
public static class PayPhoneBuilder
{
    /// <summary>
    /// PropBuilder compares this with a prop line's type, so map lines must spell it exactly.
    /// </summary>
    public const string PropType = "PayPhone";
    /// <summary>From the map's spot back to the wall face.</summary>
    public const float WallGap = 0.6f;
    public const float BoxHeight = 1.45f;
    public static readonly Vector3 AimSize = new(0.8f, 1.2f, 0.6f);

    public static PayPhone Build(Placement p, Transform? parent) => Build(p.Position(), p.Yaw, parent);

    public static PayPhone Build(Vector3 position, float yaw, Transform? parent = null)
    {
        var root = new GameObject("Pay phone") { layer = Layers.ItemInteractor };
        // Stays inactive until everything is attached and wired, so no behaviour wakes on a
        // half-built phone.
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        // Set in world space after parenting, so a parent's offset does not shift the phone; the
        // given height is dropped for 0.
        root.transform.position = new Vector3(position.x, 0f, position.z);
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);

        BoxCollider aim = root.AddComponent<BoxCollider>();
        aim.size = AimSize;
        // With a depth of 0.6 the centre lies at z = -0.6 + 0.3 = -0.3, so the box spans from the
        // wall face to the map's spot.
        aim.center = new Vector3(0f, BoxHeight, -WallGap + AimSize.z / 2f);

        var steel = new Material("Pay phone steel") { color = new Color(0.5f, 0.52f, 0.56f) };
        var dark = new Material("Pay phone black") { color = new Color(0.07f, 0.07f, 0.08f) };
        var panel = new Material("Pay phone panel") { color = new Color(0.15f, 0.3f, 0.6f), emissionColor = new Color(0.03f, 0.06f, 0.12f) };
        var chrome = new Material("Pay phone keys") { color = new Color(0.85f, 0.86f, 0.88f) };
        // The steel box's front is at back + 0.13 + 0.09 = back + 0.22; slot, flap and keys centre
        // on back + 0.225 to stand just proud of it.
        float back = -WallGap;
        var model = new PropModel("Pay phone")
            .Box(panel, new Vector3(0.6f, 1.1f, 0.04f), new Vector3(0f, BoxHeight, back + 0.02f))
            .Box(dark, new Vector3(0.18f, 0.08f, 0.08f), new Vector3(0f, BoxHeight + 0.42f, back + 0.07f))
            .Box(steel, new Vector3(0.34f, 0.6f, 0.18f), new Vector3(0f, BoxHeight, back + 0.13f))
            .Box(dark, new Vector3(0.06f, 0.02f, 0.02f), new Vector3(0.08f, BoxHeight + 0.22f, back + 0.225f))
            .Box(dark, new Vector3(0.2f, 0.08f, 0.02f), new Vector3(0f, BoxHeight - 0.24f, back + 0.225f))
            // The handset hangs on the left: earpiece, grip and mouthpiece, with its coiled cord.
            .Box(dark, new Vector3(0.07f, 0.36f, 0.07f), new Vector3(-0.22f, BoxHeight + 0.02f, back + 0.15f))
            .Box(dark, new Vector3(0.09f, 0.08f, 0.1f), new Vector3(-0.22f, BoxHeight + 0.2f, back + 0.16f))
            .Box(dark, new Vector3(0.09f, 0.08f, 0.1f), new Vector3(-0.22f, BoxHeight - 0.16f, back + 0.16f))
            .Box(dark, new Vector3(0.025f, 0.3f, 0.025f), new Vector3(-0.15f, BoxHeight - 0.3f, back + 0.13f));
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 3; col++)
                model.Box(chrome, new Vector3(0.045f, 0.035f, 0.015f), new Vector3(-0.06f + col * 0.06f, BoxHeight + 0.1f - row * 0.06f, back + 0.225f));
        // Must follow the last part, because it welds the parts and destroys their temporary
        // holder.
        model.HangUnder(root.transform);

        AudioSource bell = root.AddComponent<AudioSource>();
        bell.clip = SoundBank.Shared.Get(SoundNames.PhoneRing);
        bell.loop = true;
        bell.spatialBlend = 1f;
        bell.minDistance = 2f;
        bell.maxDistance = 80f;
        root.AddComponent<PhoneListener>().audioSource = bell;
        // At 3 blinks a second the lamp is lit for the first half of each third of a second, while
        // the bell plays.
        SoundLamp.Add(root.transform, bell, new Vector3(0f, BoxHeight + 0.42f, back + 0.1f), new Vector3(0.14f, 0.06f, 0.06f), new Color(1f, 0.15f, 0.1f), blinkRate: 3f);

        PayPhone phone = root.AddComponent<PayPhone>();
        root.SetActive(true);
        return phone;
    }
}
