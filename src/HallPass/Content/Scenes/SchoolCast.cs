using HallPass.Content.Characters;
using HallPass.Content.Levels;
using HallPass.Core.Npc;

namespace HallPass.Content.Scenes;

/// <summary>
/// The school's cast: map id → the record its builder works from. A new character is one line here and
/// a builder file; the map's <c>character</c> lines say where each one stands and with what options.
/// </summary>
public static class SchoolCast
{
    /// <summary>Every character the map may place. Entries not built yet are listed so the map lint can name them.</summary>
    public static readonly IReadOnlyDictionary<string, CharacterRecord> Table = new[]
    {
        ChaserBuilder.Record,
        ToiletManBuilder.Record,
        BullyBuilder.Record,
        NerdBuilder.Record,
        PlaytimeBuilder.Record,
        FirstPrizeBuilder.Record,
        SweeperBuilder.Record,
        PrincipalBuilder.Record,
        CameraManBuilder.Record,
        CameraWomanBuilder.Record,
        PetBuilder.Record,
        BabyBuilder.Record,
        SpeakerManBuilder.Record,
        BeanBuilder.Record,
        CraftersBuilder.Record,
        GrannyBuilder.Record,
    }.ToDictionary(r => r.Id, StringComparer.Ordinal);

    /// <summary>
    /// Builds every built character the map places, under <paramref name="root"/> or, where the line says
    /// <c>container=true</c>, under <paramref name="container"/>. Returns the behaviours by id.
    /// </summary>
    public static Dictionary<string, Behaviour> PlaceAll(LevelMap map, Func<string, PatrolNode?> findNode, Transform root, Transform container)
    {
        var built = new Dictionary<string, Behaviour>(StringComparer.Ordinal);
        foreach (Placement line in map.Get(PlacementKind.Character))
        {
            if (!Table.TryGetValue(line.Id, out CharacterRecord? record))
            {
                Log.Error($"{line}: no builder is registered for '{line.Id}'; it is left out.");
                continue;
            }
            if (!record.IsBuilt) continue;
            built[line.Id] = CharacterKit.Place(record, line, findNode, root, container, id => map.Find(PlacementKind.Room, id));
        }
        return built;
    }
}
