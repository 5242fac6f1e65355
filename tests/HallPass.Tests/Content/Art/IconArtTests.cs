/*
 * Checks the icon painter by reading single pixels back from small renders, and checks that each
 * catalog item has one sprite. The catalog test applies the icons first, then asks for them again
 * by identity and colour.
 */
using HallPass.Content.Art;
using HallPass.Content.Items;
using HallPass.Core.Items;
using Slate;
using Slate.UI;

namespace HallPass.Tests.Content.Art;

public sealed class IconArtTests
{
    [Fact]
    public void The_painter_works_in_pixels_with_y_down_and_shadows_only_when_asked()
    {
        IconPainter Dot() => new IconPainter(32).Disc(16, 6, 4, Color.red);
        SpriteImage flat = Dot().Render("Flat", dropShadow: false).texture;
        SpriteImage shaded = Dot().Render("Shaded", dropShadow: true).texture;

        // Pixel rows run from the top, so a disc near y = 0 shows in the image's top rows.
        Assert.Equal(Color.red, flat.GetPixel(16, 6));
        // Row 26 mirrors row 6 in a picture 32 pixels high, so a flipped y axis would put the disc
        // here.
        Assert.Equal(0f, flat.GetPixel(16, 26).a);
        // Beside the disc, down and to the right, only the shadowed picture is darkened.
        Assert.Equal(0f, flat.GetPixel(21, 12).a);
        // The pixel lies 5 right and 6 down from the centre, about 7.8 away and so outside the
        // radius of 4. What darkens it is the shadow.
        Assert.InRange(shaded.GetPixel(21, 12).a, 0.1f, 0.5f);
        Assert.Equal(Color.red, shaded.GetPixel(16, 6));
    }

    [Fact]
    public void A_sliced_render_keeps_its_border_and_the_size_of_its_square()
    {
        Sprite panel = new IconPainter(64).Box(32, 32, 32, 32, 19.2f, Color.white).Render("Panel", dropShadow: false, new SpriteBorder(20, 20, 20, 20));

        Assert.Equal((64, 64), (panel.texture.width, panel.texture.height));
        Assert.Equal(new SpriteBorder(20, 20, 20, 20), panel.border);
        Assert.Equal(1f, panel.texture.GetPixel(32, 32).a);
        Assert.True(panel.texture.GetPixel(0, 0).a < 0.5f, "the corner is rounded off");
    }

    [Fact]
    public void Every_item_gets_one_picture_that_the_shop_and_the_item_slots_share()
    {
        ItemCatalog catalog = ItemCatalog.Build();
        ItemIcons.Apply(catalog);

        var seen = new HashSet<Sprite>();
        foreach (ItemEntry entry in catalog.Entries)
        {
            Sprite icon = Assert.IsType<Sprite>(entry.Item.InteractIcon);
            // The same object has to come back, not an equal copy.
            Assert.Same(icon, ItemIcons.For(entry.Id, entry.IconColor));
            // Add returns false for a sprite already in the set, so two items sharing a picture
            // fail here.
            Assert.True(seen.Add(icon), $"{entry.Id} has a picture of its own");
        }
        Assert.Same(ItemIcons.Coin, ItemIcons.For(ItemIdentity.Coin, Color.white));
    }
}
