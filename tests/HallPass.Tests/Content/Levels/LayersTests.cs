/*
 * Pins which layers each ray mask holds and which pairs of layers collide. Masks feeds the theory
 * one row per mask, reflection collects the layer constants for the number check, and the last
 * test walks the whole 32 by 32 collision matrix.
 */
using HallPass.Content.Levels;

namespace HallPass.Tests.Content.Levels;

public sealed class LayersTests
{
    /// <summary>
    /// A layer in neither list of a row is not checked, so a new layer must be added to the rows
    /// where it matters. Close masks are told apart by their second list: DoorHitbox is in obstacle
    /// but not in staticObstacle, and low Furniture blocks movement but not sight.
    /// </summary>
    public static TheoryData<string, int, int[], int[]> Masks => new()
    {
        // mask, value, layers it must hold, layers it must not hold
        { "obstacle", Layers.obstacleLayer, [Layers.Wall, Layers.Furniture, Layers.FurnitureTall, Layers.DoorHitbox, Layers.Blocker],
            [Layers.Floor, Layers.Ceiling, Layers.HallBoundary, Layers.DoorTrigger, Layers.Trigger, Layers.Player, Layers.NpcBody] },
        { "staticObstacle", Layers.staticObstacleLayer, [Layers.Wall, Layers.Furniture, Layers.FurnitureTall, Layers.Blocker],
            [Layers.DoorHitbox, Layers.Floor, Layers.HallBoundary, Layers.Player] },
        { "npcVisionObstacle", Layers.npcVisionObstacleLayer, [Layers.Wall, Layers.FurnitureTall, Layers.DoorHitbox],
            [Layers.Floor, Layers.Ceiling, Layers.Furniture, Layers.Blocker, Layers.HallBoundary, Layers.NpcBody] },
        { "blockSight", Layers.blockSightLayer, [Layers.Wall, Layers.FurnitureTall, Layers.DoorHitbox],
            [Layers.Floor, Layers.Ceiling, Layers.Furniture, Layers.Interactable] },
        { "door", Layers.doorLayer, [Layers.DoorHitbox], [Layers.DoorSpray, Layers.DoorTrigger, Layers.Wall] },
        { "notTheHall", Layers.notTheHallLayer, [Layers.Wall, Layers.HallBoundary], [Layers.Floor, Layers.DoorHitbox] },
        { "interact", Layers.interactLayer, [Layers.Interactable], [Layers.ItemInteractor, Layers.Wall] },
        { "itemInteractor", Layers.itemInteractorLayer, [Layers.ItemInteractor, Layers.DoorSpray], [Layers.Interactable, Layers.DoorHitbox] },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Masks_hold_exactly_their_layers(string name, int mask, int[] inside, int[] outside)
    {
        // The lists hold layer numbers, while the mask is a set of bits; Contains does the
        // conversion.
        foreach (int layer in inside) Assert.True(Layers.Contains(mask, layer), $"{name} lacks layer {layer}");
        foreach (int layer in outside) Assert.False(Layers.Contains(mask, layer), $"{name} holds layer {layer}");
    }

    [Fact]
    public void Layers_are_distinct_engine_layers()
    {
        // IsLiteral keeps the constants, and the name filter drops the masks, which end in
        // "Layer": Wall stays, obstacleLayer goes. A layer constant whose name ended that way
        // would escape both checks.
        int[] all = typeof(Layers).GetFields().Where(f => f.IsLiteral && !f.Name.EndsWith("Layer", StringComparison.Ordinal))
            .Select(f => (int)f.GetRawConstantValue()!).ToArray();
        Assert.Equal(all.Length, all.Distinct().Count());
        // A mask is a 32-bit int with one bit per layer, so 31 is the highest usable number.
        Assert.All(all, l => Assert.InRange(l, 0, 31));
    }

    [Fact]
    public void Only_the_player_sets_off_pickup_triggers_and_doors_react_to_every_body()
    {
        Assert.True(Layers.Collide(Layers.Player, Layers.Trigger));
        Assert.False(Layers.Collide(Layers.NpcBody, Layers.Trigger));
        // Asked in both orders, since either body may come first in a pair.
        Assert.True(Layers.Collide(Layers.NpcBody, Layers.DoorTrigger) && Layers.Collide(Layers.DoorTrigger, Layers.NpcBody));
        Assert.True(Layers.Collide(Layers.Player, Layers.Wall) && Layers.Collide(Layers.Wall, Layers.Player));
        Assert.False(Layers.Collide(Layers.Player, Layers.HallBoundary), "hall boundaries must not stop the player");
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                Assert.True(Layers.Collide(a, b) == Layers.Collide(b, a), $"collision matrix not symmetric for {a}, {b}");
    }
}
