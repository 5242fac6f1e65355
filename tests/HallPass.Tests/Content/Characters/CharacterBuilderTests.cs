/*
 * Builds the chaser and the notebooks with their real builders and checks the results in a running
 * game. Most tests load a level, build, step a few frames so that the components can start, and
 * then look at state, ray hits or meshes. The school map is parsed once and shared, while the game
 * is new for each test. Static chaser and entity state outlives a game, so it is reset after each
 * test.
 */
using HallPass.Content.Characters;
using HallPass.Content.Doors;
using HallPass.Content.Hud;
using HallPass.Content.Props;
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Tests.Support;
using Slate;
using Slate.Navigation;
using HallPass.Tests.Content.Levels;

namespace HallPass.Tests.Content.Characters;

/// <summary>The chaser and the notebooks as the school map places them.</summary>
public sealed class CharacterBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a static Lazy keeps the map from
    /// being parsed again. Since the tests share it, none of them may change it.
    /// </summary>
    private static readonly Lazy<LevelMap> School = new(() => LevelMapParser.Load(SchoolMapLintTests.FindMap("school.map")));

    private readonly GameTest game = new();

    public void Dispose()
    {
        game.Dispose();
        // This state and the entity collection below are static, so disposing the game is not
        // relied on to clear them; left alone, they could carry one test's chaser into the next.
        Tarvel.ResetProcessState();
        MovingObject.signedEntities.Clear();
    }

    /// <summary>
    /// Makes one scene object per node placement, keyed by its id. If two placements had the same
    /// id, the later one would win in the dictionary while both objects stayed in the scene.
    /// </summary>
    private static Dictionary<string, PatrolNode> Nodes(LevelMap map)
    {
        var nodes = new Dictionary<string, PatrolNode>();
        foreach (Placement p in map.Get(PlacementKind.Node))
        {
            PatrolNode node = GameTest.Add<PatrolNode>(p.Id);
            node.transform.position = p.Position(0.1f);
            nodes[p.Id] = node;
        }
        return nodes;
    }

    [Fact]
    public void The_chaser_stands_in_its_home_with_its_clips_sounds_agent_and_bodies()
    {
        game.LoadLevel();
        Dictionary<string, PatrolNode> nodes = Nodes(School.Value);
        // The lookup gives null for an unknown id instead of throwing, so the builder decides what
        // a missing node means.
        Tarvel tarvel = ChaserBuilder.Place(School.Value, id => nodes.GetValueOrDefault(id));
        game.Host.Step(2);

        Assert.Same(nodes["Lounge"], tarvel.startNode);
        Assert.Equal(nodes["Lounge"].transform.position, tarvel.chasingLocation);
        Assert.Same(tarvel, Tarvel.Instance);
        Assert.NotNull(tarvel.seeker);
        foreach (string clip in new[] { "sleeping", "move", "attack", "special" }) Assert.NotNull(tarvel.animationPlayer!.GetClip(clip));
        Assert.True(tarvel.animationPlayer!.IsPlaying("sleeping"));
        Assert.True(tarvel.audioSource!.isPlaying, "it snores while asleep");
        Assert.NotNull(tarvel.stepMove);

        CapsuleCollider body = tarvel.gameObject.GetComponent<CapsuleCollider>()!;
        Assert.Equal(Layers.NpcBody, tarvel.gameObject.layer);
        Assert.True(tarvel.gameObject.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(body.height > 3f, "a tall figure");

        // The player's item ray finds the chaser and hands it the soda.
        Vector3 eye = tarvel.transform.position + new Vector3(3f, 1.5f, 0f);
        // The ray starts 3 units to the side and 1.5 up, then runs back toward the body. With this
        // mask it can hit only colliders on the item interactor layers, so the chaser's layer has
        // to be one of them.
        Assert.True(Physics.Raycast(eye, Vector3.left, out RaycastHit hit, 10f, Layers.itemInteractorLayer));
        IItemInteractor interactor = hit.collider!.GetComponent<IItemInteractor>()!;
        var soda = new TestItem("Soda", ItemIdentity.Soda);
        Assert.True(soda.CanInteractByInteractor(interactor));
        Assert.True(interactor.Interact(soda));
        // The changed step shows that the soda reached this chaser through the component the ray
        // found.
        Assert.Equal(Tarvel.SodaStepEachMove, tarvel.stepEachMove);
    }

    [Fact]
    public void The_built_chaser_walks_the_grid_toward_the_player_after_the_first_wrong_answer()
    {
        game.LoadLevel();
        // The grid is five open rows of 40 cells, so nothing stands between the home and the
        // target, which share the same z.
        game.Host.Engine.GetOrAddSystem<NavigationSystem>().SetGrid(NavGrid.FromRows(Enumerable.Repeat(new string('.', 40), 5).ToArray(), new Vector3(0f, 0.1f, 0f)));
        PatrolNode home = GameTest.Add<PatrolNode>("Home");
        home.transform.position = new Vector3(0.5f, 0.1f, 2.5f);
        Tarvel tarvel = ChaserBuilder.Build(home.transform.position, 90f, home);
        var target = new GameObject("Ally");
        target.transform.position = new Vector3(30f, 0.1f, 2.5f);
        game.Host.Step(2);

        GameplayCore.DoWrong();
        // Heard the wrong answer: no player, so it keeps its home as the destination; send it on.
        tarvel.chasingLocation = target.transform.position;
        // Wait for the move to begin before waiting for it to end; otherwise the next line could
        // pass at once, while the chaser is still standing at home.
        Assert.True(game.Host.StepUntilWorkDone(() => tarvel.IsMoving));
        Assert.True(game.Host.StepUntil(() => !tarvel.IsMoving, 600));
        // It starts at x 0.5 with its goal at x 30, so one move covers 8.5 to 10 of the 29.5
        // units. It advances in separate moves and does not run straight to the goal.
        Assert.InRange(tarvel.transform.position.x, 9f, 10.5f);
        Assert.True(tarvel.animationPlayer!.IsPlaying("move") || tarvel.animationPlayer.IsPlaying("special"));
    }

    [Fact]
    public void The_chasers_figure_is_welded_per_joint_and_still_poses_and_keeps_its_colours()
    {
        game.LoadLevel();
        Tarvel tarvel = ChaserBuilder.Build(new Vector3(0f, 0.1f, 0f), 0f, null);
        game.Host.Step(2);

        MeshRenderer[] renderers = tarvel.gameObject.GetComponentsInChildren<MeshRenderer>();
        // Twenty parts on six joints: one plain-colour mesh per joint plus the painted face.
        Assert.Equal(7, renderers.Length);
        // Matching on the direct parent leaves out the meshes of joints further down, such as the
        // arms. Single throws unless exactly one mesh is left.
        MeshRenderer torso = renderers.Single(r => r.transform.parent!.gameObject.name == "Torso");
        Color32[] colours = torso.mesh!.colors!;
        // Mesh colours are stored as bytes, so the expected shades are rounded the same way: 0.28
        // becomes 71, 0.22 becomes 56 and, on the next line, 0.62 becomes 158.
        Assert.Contains(colours, c => c.r == (byte)MathF.Round(0.28f * 255) && c.g == (byte)MathF.Round(0.22f * 255));
        Assert.Contains(colours, c => c.r == (byte)MathF.Round(0.62f * 255));
        // The colours sit in the vertices, so the shared material stays white and adds no tint of
        // its own.
        Assert.Equal(Color.white, torso.sharedMaterial!.color);

        // The welded parts ride their joints: raising the arms moves the hands.
        Transform arm = tarvel.transform.Find("Model")!.Find("Torso")!.Find("ArmL")!;
        // Measured before the joint turns, since WorldBounds reads the transform as it stands at
        // the call.
        Bounds before = WorldBounds(arm.gameObject.GetComponentInChildren<MeshRenderer>()!);
        arm.localEulerAngles = new Vector3(-170f, 0f, 0f);
        Assert.True(WorldBounds(arm.gameObject.GetComponentInChildren<MeshRenderer>()!).max.y > before.max.y + 1f);
    }

    /// <summary>
    /// Starts from a zero-size box at the first vertex, because a default box would also take in
    /// the world origin. The mesh must have at least one vertex.
    /// </summary>
    private static Bounds WorldBounds(MeshRenderer r)
    {
        Matrix4x4 m = TransformMatrices.LocalToWorld(r.transform);
        var b = new Bounds(m.MultiplyPoint3x4(r.mesh!.vertices[0]), Vector3.zero);
        foreach (Vector3 v in r.mesh.vertices) b.Encapsulate(m.MultiplyPoint3x4(v));
        return b;
    }

    [Fact]
    public void The_scare_is_the_chasers_own_figure_close_up()
    {
        const int w = 320, h = 180;
        Color[] picture = ChaserBuilder.ScarePortrait(w, h);
        // Turns fractions of the width and height into an index, with row 0 at the top. At(0.5,
        // 0.2) is column 160 of row 36, index 36 * 320 + 160 = 11680. Both fractions must stay
        // below 1, or the index slips into the next row or past the end.
        Color At(float fx, float fy) => picture[(int)(fy * h) * w + (int)(fx * w)];

        Assert.True(picture.Distinct().Count() > 50, "a drawn figure, not a flat fill");
        Assert.All(picture, p => Assert.Equal(1f, p.a));
        // The dark all round, the figure in the middle: its skull's skin above, its tweed jacket at the bottom.
        Color ground = At(0.02f, 0.02f);
        Assert.True(ground.r < 0.05f && ground.g < 0.05f, "the corners are the dark");
        Color brow = At(0.5f, 0.2f);
        Assert.True(brow.g > 0.3f && MathF.Abs(brow.r - brow.g) < 0.15f, $"the head's skin is pale grey-green like the model's, not {brow}");
        Color jacket = At(0.62f, 0.97f);
        Assert.True(jacket.r > jacket.b && jacket.r < 0.4f, $"the tweed of the jacket shows below the head, not {jacket}");
    }

    [Fact]
    public void A_run_of_the_school_starts_with_exactly_seven_notebooks_at_eye_height()
    {
        Assert.Equal(7, NotebookBuilder.LiveCount(School.Value));
        List<NoteBook> notes = [];
        // The notebooks are placed inside the load callback because they need the level's Core;
        // three frames then run before the checks.
        game.LoadLevel(level => notes = NotebookBuilder.Place(School.Value, level.Core), frames: 3);

        Assert.Equal(School.Value.Get(PlacementKind.Notebook).Count, notes.Count);
        List<NoteBook> live = notes.Where(n => n.gameObject.activeSelf).ToList();
        // Every placement on the map gets an object, but only seven are active.
        Assert.Equal(7, live.Count);
        Assert.Contains(live, n => n.gameObject.name == "Notebook Lobby");

        foreach (NoteBook note in live)
        {
            Assert.Equal(NotebookBuilder.HoverHeight, note.transform.position.y, 3);
            Assert.True(note.children.Count >= 4, $"{note.gameObject.name} is made of several parts");
            Assert.NotNull(note.animationComponent!.GetClip("idle"));
            Assert.Equal(4f, note.animationComponent.GetClip("die")!.length, 3);
            Assert.True(note.audioSource!.isPlaying && note.audioSource.loop, "its own looping sound");
            // The ray starts 2 units away along z and reaches 3, so it has to meet the notebook's
            // own collider on the interact layer.
            Vector3 eye = note.transform.position + new Vector3(0f, 0f, -2f);
            Assert.True(Physics.Raycast(eye, Vector3.forward, out RaycastHit hit, 3f, Layers.interactLayer));
            Assert.Same(note, hit.collider!.GetComponent<IInteractable>());
        }
    }

    [Fact]
    public void Every_notebook_spot_floats_clear_of_walls_and_tall_furniture()
    {
        LevelMap map = School.Value;
        // Goes through every placement, not just the seven that are live, so a spot that is
        // inactive in one run is checked too.
        foreach (Placement p in map.Get(PlacementKind.Notebook))
        {
            (int i, int j) = map.WorldToCell(p.X, p.Z);
            // The nine cells include the notebook's own and the diagonals, so a corner touching a
            // wall fails as well.
            for (int di = -1; di <= 1; di++)
                for (int dj = -1; dj <= 1; dj++)
                {
                    CellKind kind = map.KindAt(i + di, j + dj);
                    Assert.True(kind is not (CellKind.Wall or CellKind.TallFurniture or CellKind.Void),
                        $"notebook {p.Id} at {p.File}:{p.Line} has {kind} next to it at cell ({i + di}, {j + dj})");
                }
        }
    }
}
