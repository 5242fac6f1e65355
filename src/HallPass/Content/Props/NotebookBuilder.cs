using HallPass.Content.Characters;
using HallPass.Content.Levels;
using HallPass.Content.Sounds;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using static HallPass.Content.Characters.ModelParts;
using HallPass.Content.Doors;
using HallPass.Content.Hud;

namespace HallPass.Content.Props;

/// <summary>
/// Notebooks as small creatures hovering at eye height: a cover with a spine, page wings that flap,
/// and two staring eyes, each a direct child so the notebook can hide them while it is out of sight.
/// </summary>
public static class NotebookBuilder
{
    /// <summary>Eye height of the player, where notebooks hover unless the map gives a y.</summary>
    public const float HoverHeight = 1.5f;
    /// <summary>The interact collider: a sphere round the creature, on the interact layer.</summary>
    public const float InteractRadius = 0.6f;

    private static readonly Color[] Covers =
    [
        new(0.62f, 0.1f, 0.1f), new(0.12f, 0.25f, 0.6f), new(0.14f, 0.45f, 0.2f), new(0.55f, 0.4f, 0.08f), new(0.36f, 0.14f, 0.45f),
    ];

    /// <summary>
    /// Builds every <c>notebook</c> of the map. Members of a <c>group</c> go to the run core's random
    /// object groups, which keep the group's <c>count</c> of them on at the start of a run; the rest
    /// are always there. A group that the map does not declare is a map error.
    /// </summary>
    public static List<NoteBook> Place(LevelMap map, GameplayCore? core, Transform? parent = null)
    {
        var notebooks = new List<NoteBook>();
        var groups = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
        var order = new List<(string name, int count)>();
        int index = 0;
        foreach (Placement line in map.Get(PlacementKind.Notebook))
        {
            NoteBook note = Build(line.Position(HoverHeight), line.Yaw, "Notebook " + line.Id, index++, parent);
            notebooks.Add(note);
            string? group = line.Get("group");
            if (group is null) continue;
            if (!groups.TryGetValue(group, out List<GameObject>? members))
            {
                Placement declared = map.Find(PlacementKind.Group, group)
                    ?? throw new LevelMapException(line.File, line.Line, $"notebook {line.Id} names group '{group}', which the map does not declare.");
                int count = (int)declared.GetFloat("count", 0f);
                groups[group] = members = new List<GameObject>();
                order.Add((group, count));
            }
            members.Add(note.gameObject);
        }
        if (core is not null)
            foreach ((string name, int count) in order)
                core.randomActiveObject.Add(new ValueKeyPair<int, List<GameObject>>(count, groups[name]));
        return notebooks;
    }

    /// <summary>How many notebooks a run of this map starts with: the fixed ones plus each group's count.</summary>
    public static int LiveCount(LevelMap map)
    {
        int fixedCount = 0;
        var members = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (Placement line in map.Get(PlacementKind.Notebook))
        {
            string? group = line.Get("group");
            if (group is null) fixedCount++;
            else members[group] = members.GetValueOrDefault(group) + 1;
        }
        int live = fixedCount;
        foreach ((string group, int size) in members)
        {
            Placement? declared = map.Find(PlacementKind.Group, group);
            live += Math.Min(size, declared is null ? 0 : (int)declared.GetFloat("count", 0f));
        }
        return live;
    }

    /// <summary>One notebook creature; <paramref name="variant"/> picks its cover colour.</summary>
    public static NoteBook Build(Vector3 position, float yaw, string name = "Notebook", int variant = 0, Transform? parent = null)
    {
        var root = new GameObject(name) { layer = Layers.Interactable };
        // Built inactive so its components wake with their fields set.
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);

        Color coverColor = Covers[((variant % Covers.Length) + Covers.Length) % Covers.Length];
        var cover = new Material("Notebook cover") { color = coverColor };
        var pages = new Material("Notebook pages") { mainTexture = PageTexture() };
        var eyeWhite = new Material("Notebook eye") { color = new Color(0.95f, 0.93f, 0.85f), emissionColor = new Color(0.25f, 0.24f, 0.2f) };
        var pupil = new Material("Notebook pupil") { color = new Color(0.03f, 0.02f, 0.02f) };

        Transform body = Joint("Body", root.transform, Vector3.zero);
        Part("Cover", body, Mesh.Box(new Vector3(0.46f, 0.6f, 0.1f)), cover, Vector3.zero);
        Part("Spine", body, Mesh.Box(new Vector3(0.06f, 0.62f, 0.12f)), new Material("Notebook spine") { color = coverColor * 0.6f }, new Vector3(0f, 0f, 0f));

        // Page wings hinge at the spine and open toward the sides.
        foreach ((string wing, float side) in new[] { ("WingL", -1f), ("WingR", 1f) })
        {
            Transform hinge = Joint(wing, root.transform, new Vector3(0f, 0f, 0.06f));
            Part("Page", hinge, Mesh.Box(new Vector3(0.42f, 0.56f, 0.015f)), pages, new Vector3(side * 0.22f, 0f, 0f));
        }

        foreach ((string eye, float x) in new[] { ("EyeL", -0.1f), ("EyeR", 0.1f) })
        {
            Transform e = Joint(eye, root.transform, new Vector3(x, 0.12f, 0.09f));
            Part("White", e, Mesh.Box(new Vector3(0.11f, 0.13f, 0.03f)), eyeWhite, Vector3.zero);
            Part("Pupil", e, Mesh.Box(new Vector3(0.045f, 0.06f, 0.02f)), pupil, new Vector3(0f, -0.01f, 0.02f));
        }

        SphereCollider hit = root.AddComponent<SphereCollider>();
        hit.radius = InteractRadius;

        ClipPlayer clips = root.AddComponent<ClipPlayer>();
        foreach (AnimationClip clip in Clips()) clips.AddClip(clip);

        AudioSource source = root.AddComponent<AudioSource>();
        source.clip = SoundBank.Shared.Get(SoundNames.NotebookLoop);
        source.loop = true;
        source.spatialBlend = 1f;
        source.minDistance = 1f;
        source.maxDistance = 14f;
        // Each notebook hums a little differently.
        source.pitch = 0.9f + 0.05f * (variant % 5);

        NoteBook note = root.AddComponent<NoteBook>();
        note.animationComponent = clips;
        note.audioSource = source;
        note.disappearSound = SoundBank.Shared.Get(SoundNames.NotebookDisappear);
        note.screamSound = SoundBank.Shared.Get(SoundNames.NotebookScream);

        RadarSubjects.Track(RadarSubjects.Notebooks, root.transform);
        root.SetActive(true);
        return note;
    }

    /// <summary><c>idle</c> loops: wings flap, the body bobs, the eyes blink. <c>die</c> lasts 4 s: a frantic flap, a twist, the eyes go out.</summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        yield return new AnimationClip("idle", 1.2f, loop: true)
            .LocalEulerAngles("WingL", (0f, new Vector3(0f, 25f, 0f)), (0.6f, new Vector3(0f, 70f, 0f)), (1.2f, new Vector3(0f, 25f, 0f)))
            .LocalEulerAngles("WingR", (0f, new Vector3(0f, -25f, 0f)), (0.6f, new Vector3(0f, -70f, 0f)), (1.2f, new Vector3(0f, -25f, 0f)))
            .LocalPosition("Body", (0f, Vector3.zero), (0.6f, new Vector3(0f, 0.06f, 0f)), (1.2f, Vector3.zero))
            .LocalScale("EyeL", (0f, Vector3.one), (1f, Vector3.one), (1.05f, new Vector3(1f, 0.1f, 1f)), (1.1f, Vector3.one))
            .LocalScale("EyeR", (0f, Vector3.one), (1f, Vector3.one), (1.05f, new Vector3(1f, 0.1f, 1f)), (1.1f, Vector3.one));

        yield return new AnimationClip("die", 4f)
            .LocalEulerAngles("WingL", (0f, new Vector3(0f, 25f, 0f)), (0.15f, new Vector3(0f, 85f, 0f)), (0.3f, new Vector3(0f, 10f, 0f)),
                (0.45f, new Vector3(0f, 85f, 0f)), (0.6f, new Vector3(0f, 10f, 0f)), (2f, new Vector3(0f, 80f, 30f)), (4f, new Vector3(0f, 90f, 60f)))
            .LocalEulerAngles("WingR", (0f, new Vector3(0f, -25f, 0f)), (0.15f, new Vector3(0f, -85f, 0f)), (0.3f, new Vector3(0f, -10f, 0f)),
                (0.45f, new Vector3(0f, -85f, 0f)), (0.6f, new Vector3(0f, -10f, 0f)), (2f, new Vector3(0f, -80f, -30f)), (4f, new Vector3(0f, -90f, -60f)))
            .LocalEulerAngles("Body", (0f, Vector3.zero), (0.5f, new Vector3(0f, 0f, 30f)), (1f, new Vector3(0f, 0f, -30f)), (4f, new Vector3(70f, 0f, 90f)))
            .LocalPosition("Body", (0f, Vector3.zero), (4f, new Vector3(0f, -0.35f, 0f)))
            .LocalScale("EyeL", (0f, Vector3.one), (0.5f, new Vector3(1.6f, 1.6f, 1f)), (3f, Vector3.zero))
            .LocalScale("EyeR", (0f, Vector3.one), (0.5f, new Vector3(1.6f, 1.6f, 1f)), (3f, Vector3.zero));
    }

    /// <summary>Ruled paper with a red margin and a few scribbles, shared by every page.</summary>
    private static Texture2D PageTexture()
    {
        var p = new Painter(32, 32, new Color(0.92f, 0.9f, 0.82f));
        for (int row = 1; row < 8; row++) p.Rect(0f, row / 8f, 1f, row / 8f + 1f / 32f, new Color(0.55f, 0.65f, 0.85f));
        p.Rect(0.16f, 0f, 0.19f, 1f, new Color(0.85f, 0.3f, 0.3f));
        p.Line(new Vector2(0.3f, 0.7f), new Vector2(0.8f, 0.66f), 1.2f, new Color(0.15f, 0.15f, 0.2f));
        p.Line(new Vector2(0.3f, 0.45f), new Vector2(0.65f, 0.48f), 1.2f, new Color(0.15f, 0.15f, 0.2f));
        return p.ToTexture("Notebook page", FilterMode.Point);
    }
}
