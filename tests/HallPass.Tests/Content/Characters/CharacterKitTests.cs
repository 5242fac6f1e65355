/*
 * Places a made-up character from a shared record and one map line, then checks the outcome:
 * transform, speed, layer, components, welded meshes and the target that takes items. A test loads
 * a level, parses a tiny map, turns its node placements into live PatrolNodes and hands
 * CharacterKit.Place a lookup over them. The kit prepares a CharacterSetup and passes it to the
 * record's Attach, which adds the behaviour. The failure tests vary the shared record or the map
 * line and check which exception comes out.
 */
using HallPass.Content.Characters;
using HallPass.Content.Levels;
using HallPass.Core.Items;
using HallPass.Core.Npc;
using HallPass.Tests.Support;
using Slate;
using Slate.Navigation;
using HallPass.Tests.Content.Levels;

namespace HallPass.Tests.Content.Characters;

/// <summary>The character kit building a made-up member of the cast from a record and a tiny map's line.</summary>
public sealed class CharacterKitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so this game belongs to one test and
    /// Dispose ends it.
    /// </summary>
    private readonly GameTest game = new();

    public void Dispose()
    {
        game.Dispose();
        // The collection is static and outlives the game, so entries left by one test would still
        // be there for the next.
        MovingObject.signedEntities.Clear();
    }

    /// <summary>A walker that takes food, for the kit to wire.</summary>
    private sealed class Walker : MovingObject, IItemInteractor
    {
        /// <summary>
        /// Filled by the record's Attach, so that a test can read what the kit prepared: home node,
        /// node lists, voice and model.
        /// </summary>
        public CharacterSetup? setup;
        public override Vector3 Position => transform.position;
        protected override void OnLocked() { }
        protected override void OnUnlocked() { }
        public ItemIdentity AcceptType => ItemIdentity.Food;
        public bool Interact(Item item) => true;
    }

    /// <summary>
    /// Shared and left unchanged: a variant is made with a "with" expression, which copies the
    /// record and replaces just the named property. Figure, Clips and Attach are delegates, so
    /// their objects are made when they are called, not once for the class.
    /// </summary>
    private static readonly CharacterRecord Record = new("Walker")
    {
        Height = 1.8f,
        StartSpeed = 4.5f,
        AcceptsItems = true,
        IdleSound = HallPass.Content.Sounds.SoundNames.TarvelIdle,
        Figure = model =>
        {
            // Body and head use different materials, yet the test expects one renderer for the
            // two, so the colours have to survive the weld.
            var cloth = new Material("cloth") { color = new Color(0.5f, 0.2f, 0.2f) };
            var skin = new Material("skin") { color = new Color(0.9f, 0.8f, 0.7f) };
            ModelParts.Part("Body", model, Mesh.Box(new Vector3(0.5f, 1f, 0.3f)), cloth, new Vector3(0f, 0.8f, 0f));
            ModelParts.Part("Head", model, Mesh.Box(0.3f), skin, new Vector3(0f, 1.5f, 0f));
            ModelParts.Part("Hat", model, Mesh.Box(0.2f), cloth, new Vector3(0f, 1.75f, 0f));
        },
        // The hat bobs by itself, so it keeps its own renderer.
        Clips = () => [new AnimationClip("bob", 1f, loop: true).LocalPosition("Model/Hat", (0f, new Vector3(0f, 1.75f, 0f)), (1f, new Vector3(0f, 1.85f, 0f)))],
        Attach = setup =>
        {
            Walker w = setup.Root.AddComponent<Walker>();
            w.setup = setup;
            return w;
        },
    };

    /// <summary>
    /// Gives the parsed map and a live node for each node placement, keyed by id. The map's links
    /// are not copied to the PatrolNodes here.
    /// </summary>
    private static (LevelMap map, Dictionary<string, PatrolNode> nodes) TinyMap(string characterLine)
    {
        LevelMap map = LevelMapParser.Parse(LevelMapParserTests.Map(
            "start -3 -1\ndoor D1 0 0.5 kind=normal facing=ns width=2\nnode A -2 -1 links=B\nnode B 2 -1 links=A\n" + characterLine), "tiny.map");
        var nodes = new Dictionary<string, PatrolNode>();
        foreach (Placement p in map.Get(PlacementKind.Node))
        {
            PatrolNode node = GameTest.Add<PatrolNode>(p.Id);
            node.transform.position = p.Position(0.1f);
            nodes[p.Id] = node;
        }
        return (map, nodes);
    }

    [Fact]
    public void A_record_and_a_map_line_make_a_whole_character()
    {
        game.LoadLevel();
        (LevelMap map, Dictionary<string, PatrolNode> nodes) = TinyMap("character Walker 1 -1 yaw=90 home=A nodes=A,B container=true");
        var container = new GameObject("Characters");
        // With the container inactive, the character placed in it is inactive in the hierarchy
        // too.
        container.SetActive(false);
        var root = new GameObject("Level");

        var walker = (Walker)CharacterKit.Place(Record, map.Find(PlacementKind.Character, "Walker")!, id => nodes.GetValueOrDefault(id), root.transform, container.transform);
        game.Host.Step(2);

        // The line's container=true picks the container over the level root as parent.
        Assert.Same(container.transform, walker.transform.parent);
        // x and z come from the map line; it carries no height, so that comes from the builder's
        // constant.
        Assert.Equal(new Vector3(1f, ChaserBuilder.StandingHeight, -1f), walker.transform.position);
        Assert.Equal(4.5f, walker.Speed);
        CharacterSetup setup = walker.setup!;
        Assert.Same(nodes["A"], setup.Home);
        // Nodes takes an option's name: nodes=A,B gives the live nodes A and B in the written
        // order.
        Assert.Equal(new[] { nodes["A"], nodes["B"] }, setup.Nodes("nodes"));
        Assert.Equal(Layers.NpcBody, walker.gameObject.layer);
        Assert.NotNull(walker.gameObject.GetComponent<PathAgent>());
        Assert.True(walker.gameObject.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(1.8f, walker.gameObject.GetComponent<CapsuleCollider>()!.height);
        Assert.NotNull(setup.Voice!.clip);
        Assert.Equal("Walker", walker.gameObject.GetComponent<CastMember>()!.id);

        // Body and head welded into one coloured mesh; the bobbing hat stays on its own.
        MeshRenderer[] renderers = walker.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Equal(2, renderers.Length);
        Assert.Contains(renderers, r => r.gameObject.name == "Hat");
        // The clip addresses the hat by the path Model/Hat, so it must keep its name and its place
        // under the model.
        Assert.NotNull(setup.Model.Find("Hat"));

        // The item target hands food to the behaviour.
        Transform target = walker.transform.Find("Item target")!;
        // Item rays look for this layer while the body stays on NpcBody, so the target is a child
        // of its own and its relay leads back to the walker.
        Assert.Equal(Layers.ItemInteractor, target.gameObject.layer);
        Assert.Same(walker, target.gameObject.GetComponent<InteractorRelay>()!.target);
    }

    [Fact]
    public void An_option_naming_a_missing_node_is_a_map_error()
    {
        game.LoadLevel();
        (LevelMap map, Dictionary<string, PatrolNode> nodes) = TinyMap("character Walker 1 -1 nodes=A,Q");
        CharacterRecord record = Record with { Attach = setup => { setup.Nodes("nodes"); return setup.Root.AddComponent<Walker>(); } };
        // The lookup returns null for Q, since the tiny map has just A and B. The message must
        // name both the option and the id, so that the faulty map line can be found.
        var e = Assert.Throws<LevelMapException>(() => CharacterKit.Place(record, map.Find(PlacementKind.Character, "Walker")!, id => nodes.GetValueOrDefault(id), null));
        Assert.Contains("nodes node 'Q' does not exist", e.Message);
    }

    [Fact]
    public void The_kit_refuses_what_cannot_work()
    {
        game.LoadLevel();
        (LevelMap map, Dictionary<string, PatrolNode> nodes) = TinyMap("character Walker 1 -1 container=true");
        Placement line = map.Find(PlacementKind.Character, "Walker")!;
        PatrolNode? Find(string id) => nodes.GetValueOrDefault(id);

        // The map line is valid here and the record is at fault, hence InvalidOperationException;
        // a conflict with the map line gives LevelMapException instead.
        Assert.Throws<InvalidOperationException>(() => CharacterKit.Place(CharacterRecord.NotYetBuilt("Walker"), line, Find, null));
        // A character that listens from its start would miss the first wrong answer in the container.
        Assert.Throws<LevelMapException>(() => CharacterKit.Place(Record with { StandsOutside = true }, line, Find, null));
        // Accepting items needs a behaviour that takes them.
        CharacterRecord deaf = Record with { Attach = setup => setup.Root.AddComponent<Deaf>() };
        // The copy keeps AcceptsItems = true from Record, but Deaf does not implement
        // IItemInteractor, so there is nothing to hand an item to.
        Assert.Throws<InvalidOperationException>(() => CharacterKit.Place(deaf, line, Find, null));
    }

    private sealed class Deaf : Behaviour
    {
    }
}
