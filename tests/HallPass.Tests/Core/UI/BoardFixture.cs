/*
 * Builds a LeaderBoard whose texts, images and buttons are simple fakes, so tests can read what it
 * shows and click its tabs without a real interface. The constructor wires containers, tabs, row
 * template and score tables while the root is inactive; Open then activates it. BuildRow serves
 * both the template and the player's own row, and Rows reads back what the board has put under a
 * container.
 */
using HallPass.Core.UI;
using Slate.UI;
using Slate;

namespace HallPass.Tests.Core.UI;

public sealed class FakeText : Behaviour, ITextTarget
{
    public string text { get; set; } = "";
}

public sealed class FakeImage : Behaviour, IImageTarget
{
    public Sprite? sprite { get; set; }
}

/// <summary>
/// Click runs the handlers in the order they were added and does not look at interactable. A
/// handler that adds another one during Click makes the loop throw, because the list changes under
/// it.
/// </summary>
public sealed class FakeButton : Behaviour, IButtonTarget
{
    private readonly List<Action> listeners = new();

    public bool interactable { get; set; } = true;

    public void AddClickListener(Action onClick) => listeners.Add(onClick);

    public void Click()
    {
        foreach (Action listener in listeners) listener();
    }
}

/// <summary>
/// A leaderboard with every widget bound to fakes. Rank bounds for both modes are
/// [100, 50000, 30000, 20000] with 600 s as the far end of a range. Built inactive; <see cref="Open"/> shows it.
/// </summary>
public sealed class BoardFixture
{
    /// <summary>
    /// Shared by all rows, so a test can compare a row's sprite by reference with an entry here.
    /// The order is gold, silver, bronze.
    /// </summary>
    public static readonly Sprite[] Medals = [Medal("gold"), Medal("silver"), Medal("bronze")];

    private static Sprite Medal(string name) => Sprite.Create(new SpriteImage(1, 1, name));

    public BoardFixture()
    {
        Root = new GameObject("Leaderboard");
        // Switched off before the board is added, so the board does not become active with its
        // fields still unset.
        Root.SetActive(false);
        Board = Root.AddComponent<LeaderBoard>();
        Board.topContainer = Child("Top").transform;
        Board.nearbyContainer = Child("Nearby").transform;
        Board.topview = Child("Top view");
        Board.nearbyView = Child("Nearby view");
        Board.topViewPort = Child("Top view port");
        Board.loadingPanel = Child("Loading");
        Board.txtLoading = Loading = Child("Loading text").AddComponent<FakeText>();
        Tabs = [Child("Story tab").AddComponent<FakeButton>(), Child("Endless tab").AddComponent<FakeButton>()];
        Board.gameModeBtn = Tabs;
        Board.rankItemTemplate = new Template<RankItem>("Rank row", () => BuildRow("Rank row"));
        PlayerRow = BuildRow("Player row");
        // Parented to the root and not to a container, so Rows does not count it among the listed
        // rows.
        PlayerRow.transform.SetParent(Root.transform);
        Board.playerRankItem = PlayerRow;

        List<int> bounds = [100, 50000, 30000, 20000];
        // Both modes are given the same list object, so their bounds are equal by construction.
        Board.fakeScoreRangeReference = new FakeMap<int, List<int>>([new(0, bounds), new(1, bounds)]);
        Board.estimateTime = new FakeMap<int, int>([new(0, 600), new(1, 600)]);
        // The ranks of mode 0 jump from 2 to 4, leaving rank 3 open, while mode 1 has a single
        // entry. The two modes can therefore be told apart by row count and names.
        Board.fakeTopData = new FakeMap<int, List<RankItemData>>(
        [
            new(0, [new RankItemData(1, "Kestrel", -1, 95), new RankItemData(2, "UwU", -1, 120), new RankItemData(4, "Juno", 7, 300)]),
            new(1, [new RankItemData(1, "Rufus", 88, 4000)]),
        ]);
    }

    public GameObject Root { get; }
    public LeaderBoard Board { get; }
    public FakeText Loading { get; }
    public FakeButton[] Tabs { get; }
    public RankItem PlayerRow { get; }

    /// <summary>
    /// Returns the fixture itself, so building and opening can be chained.
    /// </summary>
    public BoardFixture Open()
    {
        Root.SetActive(true);
        return this;
    }

    /// <summary>
    /// Gives the row a child object for each widget and binds it, so a row can be filled without
    /// null parts.
    /// </summary>
    public static RankItem BuildRow(string name)
    {
        var go = new GameObject(name);
        RankItem item = go.AddComponent<RankItem>();
        item.txtRank = Part<FakeText>(go, "Rank");
        item.txtName = Part<FakeText>(go, "Name");
        item.txtScore = Part<FakeText>(go, "Score");
        item.txtTime = Part<FakeText>(go, "Time");
        item.rankImg = Part<FakeImage>(go, "Medal");
        item.rankSprites = Medals;
        return item;
    }

    /// <summary>Rows under a container; replaced rows go at the frame's end, so step a frame first.</summary>
    public static List<RankItem> Rows(Transform container)
    {
        var rows = new List<RankItem>();
        for (int i = 0; i < container.childCount; i++)
        {
            GameObject child = container.GetChild(i).gameObject;
            // Skips destroyed children still in the hierarchy and children that are not rows. The
            // result keeps child order, which is the order on the board.
            if (child.IsAlive() && child.GetComponent<RankItem>() is { } row) rows.Add(row);
        }
        return rows;
    }

    public List<RankItem> NearbyRows() => Rows(Board.nearbyContainer!);

    public List<RankItem> TopRows() => Rows(Board.topContainer!);

    /// <summary>
    /// A missing target gives "&lt;unbound&gt;", so a failed comparison shows the difference
    /// between an unbound widget and an empty text.
    /// </summary>
    public static string Text(ITextTarget? target) => target?.text ?? "<unbound>";

    private GameObject Child(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(Root.transform);
        return go;
    }

    private static T Part<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        return go.AddComponent<T>();
    }
}
