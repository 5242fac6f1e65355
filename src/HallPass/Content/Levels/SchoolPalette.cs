/*
 * Turns room and floor names from the level map into shared materials, in two steps. WallStyle and
 * FloorStyle choose a style string from the names, then Wall and Floor turn that string into a
 * material; furniture, ceiling, trims and lamps skip the first step and are asked for directly.
 * All of these go through Get, which keeps one material per key in a dictionary owned by the
 * palette. A new wall look needs an arm in Wall as well as in WallStyle, because Wall throws on a
 * style it does not list, while Floor falls back to plain tiles.
 */
using HallPass.Content.Textures;
using Slate;

namespace HallPass.Content.Levels;

/// <summary>
/// The school's materials by look: wall paints per kind of room, floors per map material (with a few
/// rooms laid differently), ceiling, furniture, trims and lamps. One palette per dressed level; each
/// material is made on first use, so a level only carries the looks it uses, and pieces with the same
/// look share one material (and so one merged batch).
/// </summary>
public sealed class SchoolPalette
{
    /// <summary>
    /// Filled only by Get. Wall, floor and plain looks carry a prefix, so the wall style "hall" is
    /// stored as "wall.hall" and cannot meet a fixed key such as "steel" or "lamp". Comparison is
    /// ordinal, so a name in different letter case is a separate entry. Two looks given the same
    /// key would both return whichever was made first.
    /// </summary>
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    /// <summary>
    /// Goes into the texture scale of wall materials when they are made, so one palette fits one
    /// wall height. The constructor does not check it, and WallMaterial divides by it: pass a
    /// height above zero.
    /// </summary>
    private readonly float wallHeight;

    /// <param name="wallHeight">The visible wall height; wall textures span it once from floor to ceiling.</param>
    public SchoolPalette(float wallHeight) => this.wallHeight = wallHeight;

    /// <summary>
    /// A live view of the dictionary, not a snapshot: it is empty until a look is asked for and
    /// grows with each new one. Asking for a look not yet made while looping over it adds an entry
    /// and breaks the enumeration, so finish dressing the level or copy the collection first.
    /// </summary>
    public IReadOnlyCollection<Material> Used => materials.Values;

    // ---- rooms -----------------------------------------------------------------------------------

    /// <summary>The wall look of a room (by its map name), the hall, or any other floor.</summary>
    public static string WallStyle(string? room, bool hall) => hall ? "hall" : room switch
    {
        null => "hall",
        "Classroom1" or "Classroom3" or "Classroom5" => "classroom.yellow",
        "Classroom2" or "Classroom4" => "classroom.blue",
        "PrincipalOffice" => "office",
        "HeadmasterRoom" => "headmaster",
        "Toilet" => "toilet",
        "Library" => "library",
        "TeachersLounge" => "lounge",
        "Cafeteria" => "cafeteria",
        "MusicRoom" => "music",
        "Storage" => "storage",
        "SecondFloor" => "wing",
        "Lobby" => "lobby",
        _ => "classroom.yellow",
    };

    /// <summary>The floor look for a map floor material, with the rooms that lay something else over it.</summary>
    public static string FloorStyle(string material, string? room) => (material, room) switch
    {
        ("wood", "TeachersLounge") => "carpet.lounge",
        ("wood", "Library") => "carpet.library",
        ("wood", "HeadmasterRoom") => "carpet.headmaster",
        ("tile", "Cafeteria") => "tile.cafeteria",
        _ => material,
    };

    // ---- materials -------------------------------------------------------------------------------

    public Material Wall(string style) => Get("wall." + style, () => style switch
    {
        "hall" => WallMaterial("Hall paint", () => SchoolTextures.PaintedWall("Hall paint", new(0.44f, 0.5f, 0.43f), new(0.13f, 0.25f, 0.24f), new(0.42f, 0.4f, 0.33f), 0.27f)),
        "classroom.yellow" => WallMaterial("Classroom paint", () => SchoolTextures.PaintedWall("Classroom paint", new(0.62f, 0.57f, 0.42f), new(0.3f, 0.2f, 0.13f), new(0.45f, 0.36f, 0.24f), 0.24f, 12)),
        "classroom.blue" => WallMaterial("Classroom blue paint", () => SchoolTextures.PaintedWall("Classroom blue paint", new(0.42f, 0.5f, 0.58f), new(0.18f, 0.2f, 0.3f), new(0.5f, 0.5f, 0.46f), 0.24f, 14)),
        "office" => WallMaterial("Office panels", () => SchoolTextures.PanelledWall("Office panels", new(0.32f, 0.2f, 0.12f), new(0.28f, 0.36f, 0.3f), 0.4f)),
        "headmaster" => WallMaterial("Headmaster panels", () => SchoolTextures.PanelledWall("Headmaster panels", new(0.28f, 0.16f, 0.1f), new(0.42f, 0.18f, 0.17f), 0.45f, 30)),
        "library" => WallMaterial("Library panels", () => SchoolTextures.PanelledWall("Library panels", new(0.36f, 0.24f, 0.14f), new(0.38f, 0.4f, 0.26f), 0.32f, 31)),
        "toilet" => WallMaterial("Toilet tiles", () => SchoolTextures.TiledWall("Toilet tiles", new(0.62f, 0.66f, 0.66f), new(0.5f, 0.54f, 0.5f), 0.5f)),
        "cafeteria" => WallMaterial("Cafeteria tiles", () => SchoolTextures.TiledWall("Cafeteria tiles", new(0.5f, 0.6f, 0.5f), new(0.64f, 0.6f, 0.48f), 0.3f, 24)),
        "music" => WallMaterial("Music paint", () => SchoolTextures.PaintedWall("Music paint", new(0.38f, 0.3f, 0.44f), new(0.16f, 0.14f, 0.2f), new(0.3f, 0.26f, 0.3f), 0.3f, 15)),
        "lounge" => WallMaterial("Lounge paint", () => SchoolTextures.PaintedWall("Lounge paint", new(0.6f, 0.45f, 0.3f), new(0.32f, 0.2f, 0.12f), new(0.5f, 0.4f, 0.26f), 0.3f, 16)),
        "storage" => WallMaterial("Storage paint", () => SchoolTextures.PaintedWall("Storage paint", new(0.42f, 0.42f, 0.4f), new(0.26f, 0.26f, 0.26f), new(0.5f, 0.42f, 0.1f), 0.22f, 17)),
        "wing" => WallMaterial("Wing paint", () => SchoolTextures.PaintedWall("Wing paint", new(0.56f, 0.44f, 0.44f), new(0.3f, 0.14f, 0.16f), new(0.46f, 0.4f, 0.36f), 0.27f, 18)),
        "lobby" => WallMaterial("Lobby paint", () => SchoolTextures.PaintedWall("Lobby paint", new(0.6f, 0.55f, 0.46f), new(0.36f, 0.12f, 0.1f), new(0.5f, 0.44f, 0.32f), 0.3f, 19)),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "No such wall look."),
    });

    /// <summary>
    /// Takes the result of FloorStyle: "wood" in the Library arrives as "carpet.library" and is
    /// stored as "floor.carpet.library", while "wood" in the MusicRoom arrives unchanged. The last
    /// number of each arm is the length one repeat covers. An unknown style asks for the same
    /// texture name as "tile" but is cached under its own key, so it gets a material of its own and
    /// does not share the one for "tile".
    /// </summary>
    public Material Floor(string style) => Get("floor." + style, () => style switch
    {
        "hallTile" => Tiled(SchoolTextures.Shared("Hall tiles", SchoolTextures.HallTiles), 2f),
        "tile" => Tiled(SchoolTextures.Shared("Classroom tiles", () => SchoolTextures.CheckerTiles("Classroom tiles", new(0.55f, 0.53f, 0.46f), new(0.33f, 0.33f, 0.3f))), 2f),
        "tile.cafeteria" => Tiled(SchoolTextures.Shared("Cafeteria floor", () => SchoolTextures.CheckerTiles("Cafeteria floor", new(0.5f, 0.48f, 0.41f), new(0.3f, 0.12f, 0.11f), 8)), 1f),
        "wood" => Tiled(SchoolTextures.Shared("Wood floor", () => SchoolTextures.WoodPlanks("Wood floor", new(0.46f, 0.3f, 0.17f))), 2f),
        "carpet.lounge" => Tiled(SchoolTextures.Shared("Lounge carpet", () => SchoolTextures.Carpet("Lounge carpet", new(0.34f, 0.2f, 0.14f))), 1f),
        "carpet.library" => Tiled(SchoolTextures.Shared("Library carpet", () => SchoolTextures.Carpet("Library carpet", new(0.16f, 0.27f, 0.2f), 10)), 1f),
        "carpet.headmaster" => Tiled(SchoolTextures.Shared("Headmaster carpet", () => SchoolTextures.Carpet("Headmaster carpet", new(0.38f, 0.1f, 0.1f), 11)), 1f),
        "marble" => Tiled(SchoolTextures.Shared("Marble", SchoolTextures.Marble), 2f),
        "ceramic" => Tiled(SchoolTextures.Shared("Ceramic floor", () => SchoolTextures.Ceramic("Ceramic floor", new(0.55f, 0.58f, 0.6f))), 2f),
        "stairs" => Tiled(SchoolTextures.Shared("Stair treads", SchoolTextures.StairTreads), 2f),
        // A floor material the look table does not know yet: plain tiles rather than a failed level.
        _ => Tiled(SchoolTextures.Shared("Classroom tiles", () => SchoolTextures.CheckerTiles("Classroom tiles", new(0.55f, 0.53f, 0.46f), new(0.33f, 0.33f, 0.3f))), 2f),
    });

    /// <summary>
    /// One key for the whole level, so the ceiling looks the same in every room.
    /// </summary>
    public Material Ceiling => Get("ceiling", () => Tiled(SchoolTextures.Shared("Ceiling panels", SchoolTextures.CeilingPanels), 2f));

    /// <summary>Door frames, reveals and the undersides of lintels.</summary>
    public Material DoorFrame => Get("frame", () => new Material("Door frame") { color = new Color(0.42f, 0.38f, 0.32f) });

    /// <summary>
    /// The grain repeats once per unit of length, twice as often as the wood floor's planks.
    /// </summary>
    public Material DeskTop => Get("desk.top", () => Tiled(SchoolTextures.Shared("Desk top", () => SchoolTextures.WoodGrain("Desk top", new(0.62f, 0.48f, 0.3f))), 1f));
    public Material TeacherWood => Get("desk.teacher", () => Tiled(SchoolTextures.Shared("Dark wood", () => SchoolTextures.WoodGrain("Dark wood", new(0.32f, 0.2f, 0.12f), 44)), 1f));
    /// <summary>
    /// Plain colour without a texture, so the texture coordinates of the piece do not affect its
    /// look.
    /// </summary>
    public Material SteelFrame => Get("steel", () => new Material("Steel frame") { color = new Color(0.22f, 0.23f, 0.25f) });
    public Material ChairShell => Get("chair", () => new Material("Chair shell") { color = new Color(0.2f, 0.3f, 0.45f) });
    public Material TableTop => Get("table.top", () => new Material("Laminate") { color = new Color(0.6f, 0.58f, 0.52f) });
    /// <summary>
    /// Only the exact name "TeachersLounge" picks the sofa fabric; null and every other room share
    /// the bench fabric. The two need separate keys, since Get would otherwise hand out the first
    /// one made for both.
    /// </summary>
    public Material Upholstery(string? room) => room == "TeachersLounge"
        ? Get("fabric.lounge", () => Tiled(SchoolTextures.Shared("Sofa fabric", () => SchoolTextures.Fabric("Sofa fabric", new(0.3f, 0.34f, 0.22f))), 2f))
        : Get("fabric", () => Tiled(SchoolTextures.Shared("Bench fabric", () => SchoolTextures.Fabric("Bench fabric", new(0.35f, 0.13f, 0.12f), 48)), 2f));
    public Material Porcelain => Get("porcelain", () => new Material("Porcelain") { color = new Color(0.78f, 0.8f, 0.8f) });
    public Material Counter => Get("counter", () => new Material("Counter") { color = new Color(0.36f, 0.4f, 0.42f) });
    public Material Partition => Get("partition", () => new Material("Stall partition") { color = new Color(0.36f, 0.44f, 0.5f) });

    /// <summary>Book, locker or storage faces span the piece's height once (texture coordinates fit the height).</summary>
    public Material Bookshelf => Get("bookshelf", () => new Material("Bookshelf") { mainTexture = SchoolTextures.Shared("Bookshelf", SchoolTextures.Bookshelf), mainTextureScale = new Vector2(1f, 2f) });
    /// <summary>
    /// The vertical scale of 2 means a face whose coordinate runs from 0 to 0.5 shows the image
    /// exactly once, as with the bookshelf.
    /// </summary>
    public Material StorageShelf => Get("storage.shelf", () => new Material("Storage shelf") { mainTexture = SchoolTextures.Shared("Storage shelf", SchoolTextures.StorageShelf), mainTextureScale = new Vector2(1f, 2f) });
    /// <summary>
    /// The colour is painted into the texture, so each variant has its own texture name as well as
    /// its own key. Unlike the shelves, no texture scale is set here.
    /// </summary>
    public Material Lockers(bool alternate) => alternate
        ? Get("lockers.b", () => new Material("Lockers (blue)") { mainTexture = SchoolTextures.Shared("Lockers blue", () => SchoolTextures.Lockers("Lockers blue", new(0.2f, 0.3f, 0.46f))) })
        : Get("lockers.a", () => new Material("Lockers (red)") { mainTexture = SchoolTextures.Shared("Lockers red", () => SchoolTextures.Lockers("Lockers red", new(0.48f, 0.14f, 0.11f))) });

    /// <summary>Any other furniture: the map's material name as a plain colour.</summary>
    public Material Plain(string name) => Get("plain." + name, () => new Material(name) { color = new Color(0.4f, 0.38f, 0.34f) });

    /// <summary>Tube lamp panels: they glow by themselves and stay visible through the fog.</summary>
    public Material LampPanel => Get("lamp", () => new Material("Lamp panel")
    {
        color = new Color(0.9f, 0.92f, 0.86f),
        emissionColor = new Color(0.72f, 0.74f, 0.66f),
        lit = false,
        fogged = false,
    });

    /// <summary>
    /// The factory runs only when the key is missing and is ignored on a hit, so anything that
    /// changes the look must be part of the key. Callers receive the same object each time:
    /// changing a returned material changes every piece that uses it.
    /// </summary>
    private Material Get(string key, Func<Material> make)
    {
        // The factory finishes before the entry is stored, so if it throws, as Wall does for an
        // unknown style, nothing is cached and the next call tries again.
        if (!materials.TryGetValue(key, out Material? m)) materials[key] = m = make();
        return m;
    }

    /// <summary>
    /// The name serves both the material and the shared texture, so it must differ for each wall
    /// look. Across, the image repeats every 2 units; upwards, the scale is one over the wall
    /// height: at height 4 it is 0.25, and a coordinate of 4 at the top reaches exactly 1.
    /// </summary>
    private Material WallMaterial(string name, Func<Texture2D> paint) =>
        new(name) { mainTexture = SchoolTextures.Shared(name, paint), mainTextureScale = new Vector2(0.5f, 1f / wallHeight) };

    /// <summary>
    /// The material takes its name from the texture. The scale is the inverse of the repeat length,
    /// the same both ways: 2 gives 0.5, so a floor 8 long shows 4 repeats. The length must not be
    /// zero; callers here pass 1 or 2.
    /// </summary>
    private static Material Tiled(Texture2D texture, float metresPerRepeat) =>
        new(texture.name) { mainTexture = texture, mainTextureScale = new Vector2(1f / metresPerRepeat, 1f / metresPerRepeat) };
}
