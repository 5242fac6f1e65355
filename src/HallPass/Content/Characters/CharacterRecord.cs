using HallPass.Content.Levels;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using Slate.UI;

namespace HallPass.Content.Characters;

/// <summary>
/// What the character kit needs to know to build one member of the cast: its body, its looks, its voice,
/// where it stands, and the behaviour that brings it to life. A new character is one of these plus its
/// behaviour class; <see cref="CharacterKit"/> does the rest.
/// </summary>
public sealed record CharacterRecord(string Id)
{
    /// <summary>A table entry for a character the map places but nobody has built yet: the lint lists it.</summary>
    public static CharacterRecord NotYetBuilt(string id, bool standsOutside = false) => new(id) { StandsOutside = standsOutside };

    /// <summary>False for placeholders of the cast still to come (<see cref="NotYetBuilt"/>).</summary>
    public bool IsBuilt => Attach is not null;

    /// <summary>Height of the body capsule (and of the item target), pivot at the feet.</summary>
    public float Height { get; init; } = 2f;

    public float BodyRadius { get; init; } = 0.4f;

    /// <summary>Height of the pivot above the floor, like the path waypoints.</summary>
    public float StandingHeight { get; init; } = ChaserBuilder.StandingHeight;

    /// <summary>
    /// A walker gets a kinematic rigidbody (it sets off door triggers) and a path agent, and its body sits
    /// on the NPC layer; a fixture (the toilet man) gets neither and keeps its figure on the plain layer.
    /// </summary>
    public bool Walks { get; init; } = true;

    /// <summary>The starting speed of a moving character, set on its <see cref="MovingObject"/>; null leaves the behaviour's own.</summary>
    public float? StartSpeed { get; init; }

    /// <summary>Builds the figure under the given <c>Model</c> joint (see <see cref="ModelParts"/>).</summary>
    public Action<Transform>? Figure { get; init; }

    /// <summary>The clips for the clip player; the figure's joints are addressed as <c>Model/...</c>.</summary>
    public Func<IEnumerable<AnimationClip>>? Clips { get; init; }

    /// <summary>The sound bank name of the voice's own clip (its idle loop); null: a voice for one-shots only.</summary>
    public string? IdleSound { get; init; }

    public bool IdleLoops { get; init; } = true;

    /// <summary>Whether the idle sound starts when the character wakes (otherwise the behaviour starts it).</summary>
    public bool IdleOnWake { get; init; } = true;

    public float VoiceMinDistance { get; init; } = 2f;
    public float VoiceMaxDistance { get; init; } = 45f;

    /// <summary>Whether the player's item ray finds the character (a box on the item-interactor layer relays to the behaviour).</summary>
    public bool AcceptsItems { get; init; }

    /// <summary>
    /// How high the item target reaches; null: 0.2 below the top of the body. A small animal's reaches up
    /// to the player's eye, which looks straight ahead unless looking up and down is switched on.
    /// </summary>
    public float? ItemTargetTop { get; init; }

    /// <summary>The picture its introduction shows; null when it has no introduction of its own.</summary>
    public Func<Sprite>? Portrait { get; init; }

    /// <summary>The introduction subject it requests.</summary>
    public Things Introduces { get; init; }

    /// <summary>The radar's group for it; null: the radar does not show it.</summary>
    public string? RadarGroup { get; init; }

    /// <summary>
    /// Must stand outside the inactive <c>Characters</c> container: it listens for signals from its start,
    /// and the first wrong answer is raised right after the container opens, so inside it would miss it.
    /// </summary>
    public bool StandsOutside { get; init; }

    /// <summary>Adds and wires the behaviour on the built, still inactive, root; returns it.</summary>
    public Func<CharacterSetup, Behaviour>? Attach { get; init; }
}

/// <summary>What the kit has built for a character by the time its behaviour is attached.</summary>
public sealed class CharacterSetup
{
    private readonly Func<string, PatrolNode?> findNode;
    private readonly Func<string, Placement?>? findRoom;

    internal CharacterSetup(CharacterRecord record, GameObject root, Placement? line, Func<string, PatrolNode?> findNode, Func<string, Placement?>? findRoom = null)
    {
        Record = record;
        Root = root;
        Line = line;
        this.findNode = findNode;
        this.findRoom = findRoom;
    }

    public CharacterRecord Record { get; }
    public GameObject Root { get; }

    /// <summary>The map's <c>character</c> line; null when built by hand (tests).</summary>
    public Placement? Line { get; }

    /// <summary>The figure's root joint.</summary>
    public Transform Model { get; internal set; } = null!;

    public ClipPlayer? Clips { get; internal set; }
    public AudioSource? Voice { get; internal set; }
    public PathAgent? Agent { get; internal set; }

    /// <summary>The line's <c>home=</c> node; null without one.</summary>
    public PatrolNode? Home { get; internal set; }

    /// <summary>An option from the map line, or <paramref name="fallback"/>.</summary>
    public string? Option(string key, string? fallback = null) => Line?.Get(key) ?? fallback;

    public float Option(string key, float fallback) => Line?.GetFloat(key, fallback) ?? fallback;

    /// <summary>The patrol nodes a list option names (<c>nodes=A,B</c>); an unknown name is a map error.</summary>
    public List<PatrolNode> Nodes(string key)
    {
        var nodes = new List<PatrolNode>();
        if (Line is null) return nodes;
        foreach (string name in Line.GetList(key)) nodes.Add(Node(name, key));
        return nodes;
    }

    /// <summary>
    /// The spot (at the character's standing height) of the room a room option names; null without the
    /// option or without a map to look in; an unknown room is a map error.
    /// </summary>
    public Vector3? RoomSpot(string key)
    {
        if (Line?.Get(key) is not { } name || findRoom is null) return null;
        Placement room = findRoom(name) ?? throw new LevelMapException(Line.File, Line.Line, $"{Record.Id}'s {key} room '{name}' does not exist.");
        return room.Position(Record.StandingHeight);
    }

    internal PatrolNode Node(string name, string key) =>
        findNode(name) ?? throw new LevelMapException(Line?.File ?? "", Line?.Line ?? 0, $"{Record.Id}'s {key} node '{name}' does not exist.");
}
