using HallPass.Content.Levels;
using HallPass.Content.Sounds;
using HallPass.Core.Items;
using HallPass.Core.Npc;
using HallPass.Core.UI;

namespace HallPass.Content.Characters;

/// <summary>
/// Builds any member of the cast from its <see cref="CharacterRecord"/>: the body, the merged figure, the
/// clip player, the voice, the path agent, the item target and the behaviour, all on one root that is
/// built inactive (so every component wakes with its fields set) and then switched on.
/// </summary>
public static class CharacterKit
{
    /// <summary>The map keys on a <c>character</c> line that name patrol nodes (lists allowed).</summary>
    public static readonly string[] NodeKeys = { "home", "nodes", "last" };

    /// <summary>The map keys that name rooms.</summary>
    public static readonly string[] RoomKeys = { "safeRoom", "room", "meet" };

    /// <summary>The map keys that name zones.</summary>
    public static readonly string[] ZoneKeys = { "zone" };

    /// <summary>The map key that puts a character in the inactive container (released by the first wrong answer).</summary>
    public const string ContainerKey = "container";

    /// <summary>Whether the map line asks for the container.</summary>
    public static bool InContainer(Placement line) => string.Equals(line.Get(ContainerKey), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Builds the character of <paramref name="line"/>: under <paramref name="container"/> when the line
    /// says <c>container=true</c>, otherwise under <paramref name="parent"/>.
    /// </summary>
    public static Behaviour Place(CharacterRecord record, Placement line, Func<string, PatrolNode?> findNode, Transform? parent, Transform? container = null,
        Func<string, Placement?>? findRoom = null)
    {
        if (record.Attach is null) throw new InvalidOperationException($"{record.Id} is registered but not built yet.");
        if (InContainer(line) && record.StandsOutside)
            throw new LevelMapException(line.File, line.Line, $"{record.Id} listens from its start and must stand outside the container.");
        Transform? under = InContainer(line) && container is not null ? container : parent;
        return Build(record, line.Position(record.StandingHeight), line.Yaw, line, findNode, under, findRoom);
    }

    /// <summary>Builds the character at <paramref name="position"/> facing <paramref name="yaw"/>; <paramref name="line"/> may be null.</summary>
    public static Behaviour Build(CharacterRecord record, Vector3 position, float yaw, Placement? line, Func<string, PatrolNode?> findNode, Transform? parent,
        Func<string, Placement?>? findRoom = null)
    {
        if (record.Attach is null) throw new InvalidOperationException($"{record.Id} is registered but not built yet.");
        var root = new GameObject(record.Id) { layer = record.Walks ? Layers.NpcBody : 0 };
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var setup = new CharacterSetup(record, root, line, findNode, findRoom);

        setup.Model = ModelParts.Joint("Model", root.transform, Vector3.zero);
        record.Figure?.Invoke(setup.Model);
        List<AnimationClip> clips = record.Clips?.Invoke().ToList() ?? new List<AnimationClip>();
        FigureMerger.Merge(setup.Model, root.transform, clips.SelectMany(c => c.AnimatedPaths));

        if (record.Walks)
        {
            CapsuleCollider body = root.AddComponent<CapsuleCollider>();
            body.radius = record.BodyRadius;
            body.height = record.Height;
            body.center = new Vector3(0f, record.Height / 2f, 0f);
            Rigidbody rb = root.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            setup.Agent = root.AddComponent<PathAgent>();
        }

        if (clips.Count > 0)
        {
            setup.Clips = root.AddComponent<ClipPlayer>();
            foreach (AnimationClip clip in clips) setup.Clips.AddClip(clip);
        }

        AudioSource voice = root.AddComponent<AudioSource>();
        if (record.IdleSound is not null) voice.clip = SoundBank.Shared.Get(record.IdleSound);
        voice.loop = record.IdleLoops;
        voice.playOnAwake = record.IdleSound is not null && record.IdleOnWake;
        voice.spatialBlend = 1f;
        voice.minDistance = record.VoiceMinDistance;
        voice.maxDistance = record.VoiceMaxDistance;
        setup.Voice = voice;

        if (line?.Get("home") is { } homeName) setup.Home = setup.Node(homeName, "home");

        Behaviour behaviour = record.Attach(setup);
        if (record.StartSpeed is { } speed && behaviour is MovingObject mover) mover.Speed = speed;

        if (record.AcceptsItems)
        {
            if (behaviour is not IItemInteractor interactor)
                throw new InvalidOperationException($"{record.Id} accepts items, but its behaviour takes none.");
            // The player's item ray only finds the item-interactor layer: a box there hands items to the behaviour.
            var target = new GameObject("Item target") { layer = Layers.ItemInteractor };
            target.transform.SetParent(root.transform, false);
            BoxCollider box = target.AddComponent<BoxCollider>();
            float top = record.ItemTargetTop ?? record.Height - 0.2f;
            box.size = new Vector3(record.BodyRadius * 2f, top - 0.2f, record.BodyRadius * 2f);
            box.center = new Vector3(0f, (top + 0.2f) / 2f, 0f);
            target.AddComponent<InteractorRelay>().target = interactor;
        }

        CastMember member = root.AddComponent<CastMember>();
        member.id = record.Id;
        member.radarGroup = record.RadarGroup;
        member.introduces = record.Introduces;
        if (record.RadarGroup is { } group) RadarSubjects.Track(group, root.transform);

        root.SetActive(true);
        return behaviour;
    }
}
