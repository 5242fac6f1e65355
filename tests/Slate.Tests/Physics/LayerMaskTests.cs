/*
 * Checks that LayerMask maps layer names to numbers and back, and that masks built from names hold
 * one bit per known layer. The first two tests make static calls without a scene, while the last
 * creates one because it reads the host's log.
 */
namespace Slate.Tests;

public sealed class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("No Such Layer", -1)]
    [InlineData("", -1)]
    public void Built_in_names_resolve(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // Rows expecting -1 stop after the first check, since there is no layer to map back to a
        // name.
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void Game_layers_can_be_named_and_masked()
    {
        LayerMask.SetLayerName(17, "MaskTestWall");
        LayerMask.SetLayerName(18, "MaskTestDoor");

        // Default is layer 0, so it adds the final 1: 131072 + 262144 + 1 = 393217.
        Assert.Equal((1 << 17) | (1 << 18) | 1, LayerMask.GetMask("MaskTestWall", "MaskTestDoor", "Default"));
        Assert.Equal("MaskTestDoor", LayerMask.LayerToName(18));
        Assert.True(((LayerMask)LayerMask.GetMask("MaskTestWall")).Contains(17));
        // The name already belongs to layer 17, so giving it to 19 must throw.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(19, "MaskTestWall"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Nowhere"));
        Assert.Equal("", LayerMask.LayerToName(40));
    }

    [Fact]
    public void Unknown_names_are_left_out_of_masks_and_logged()
    {
        using var scene = new PhysicsScene();

        Assert.Equal(1 << 5, LayerMask.GetMask("UI", "Wal"));
        Assert.Contains(scene.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("\"Wal\""));
    }
}
