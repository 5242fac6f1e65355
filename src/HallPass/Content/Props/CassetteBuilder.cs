using HallPass.Content.Levels;
using HallPass.Content.Sounds;
using HallPass.Core.Npc.ItemInteractors;

namespace HallPass.Content.Props;

/// <summary>
/// The music room's cassette player: a silver boombox on a desk with two speakers, a tape door and a
/// carrying handle. The whole prop sits on the item-interactor layer; its aim box reaches up to eye
/// height so a tape finds it without looking down at the desk.
/// </summary>
public static class CassetteBuilder
{
    public const string PropType = "Cassette";
    /// <summary>The desks it stands on.</summary>
    public const float DeskHeight = 0.8f;
    public static readonly Vector3 AimSize = new(0.9f, 1.1f, 0.6f);

    public static Cassette Build(Placement p, Transform? parent) => Build(p.Position(DeskHeight), p.Yaw, parent);

    public static Cassette Build(Vector3 position, float yaw, Transform? parent = null)
    {
        var root = new GameObject("Cassette player") { layer = Layers.ItemInteractor };
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);

        BoxCollider aim = root.AddComponent<BoxCollider>();
        aim.size = AimSize;
        aim.center = new Vector3(0f, AimSize.y / 2f, 0f);

        var shell = new Material("Boombox shell") { color = new Color(0.62f, 0.64f, 0.68f) };
        var grille = new Material("Boombox grille") { color = new Color(0.08f, 0.08f, 0.09f) };
        var trim = new Material("Boombox trim") { color = new Color(0.85f, 0.25f, 0.12f), emissionColor = new Color(0.25f, 0.04f, 0.02f) };
        new PropModel("Cassette player")
            .Box(shell, new Vector3(0.62f, 0.3f, 0.18f), new Vector3(0f, 0.15f, 0f))
            .Cylinder(grille, 0.1f, 0.03f, new Vector3(-0.19f, 0.15f, 0.09f), new Vector3(90f, 0f, 0f))
            .Cylinder(grille, 0.1f, 0.03f, new Vector3(0.19f, 0.15f, 0.09f), new Vector3(90f, 0f, 0f))
            .Box(grille, new Vector3(0.16f, 0.1f, 0.02f), new Vector3(0f, 0.17f, 0.095f))
            .Box(trim, new Vector3(0.12f, 0.02f, 0.02f), new Vector3(0f, 0.26f, 0.095f))
            .Box(shell, new Vector3(0.04f, 0.12f, 0.04f), new Vector3(-0.22f, 0.36f, 0f))
            .Box(shell, new Vector3(0.04f, 0.12f, 0.04f), new Vector3(0.22f, 0.36f, 0f))
            .Box(grille, new Vector3(0.48f, 0.04f, 0.05f), new Vector3(0f, 0.42f, 0f))
            .HangUnder(root.transform);

        AudioSource music = root.AddComponent<AudioSource>();
        music.clip = SoundBank.Shared.Get(SoundNames.CassetteMusic);
        music.loop = true;
        music.spatialBlend = 1f;
        music.minDistance = 2f;
        music.maxDistance = 60f;

        Cassette cassette = root.AddComponent<Cassette>();
        cassette.audioSource = music;
        SoundLamp.Add(root.transform, music, new Vector3(0f, 0.26f, 0.106f), new Vector3(0.1f, 0.016f, 0.01f), new Color(0.3f, 1f, 0.4f));
        root.SetActive(true);
        return cassette;
    }
}
