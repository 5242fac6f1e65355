using HallPass.Configs;
using HallPass.Content.Art;
using HallPass.Content.Hud;
using HallPass.Content.Items;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;

namespace HallPass.Tests.Core.UI;

/// <summary>The game's real HUD on a headless engine, with the item table published and its icons painted.</summary>
internal sealed class HudKit : IDisposable
{
    /// <param name="showFps">The program's frame-rate option, applied after the process reset as the program does.</param>
    public HudKit(bool showFps = false)
    {
        Game = new GameTest();
        HudBuilder.ShowFps = showFps;
        Catalog = ItemCatalog.Build();
        ItemIcons.Apply(Catalog);
        Catalog.Define.Init();
        UIDefine.Instance = new UIDefine { DefaultInteractIcon = HudSprites.DefaultInteractIcon };
        Hud = HudBuilder.Build();
        Game.Host.Step();
    }

    public GameTest Game { get; }
    public ItemCatalog Catalog { get; }
    public UIManager Hud { get; }

    public Item this[ItemIdentity id] => Catalog[id];

    /// <summary>What the bar shows, left to right: item names, "-" for an empty slot.</summary>
    public string Row()
    {
        Transform bar = Hud.holdingItems[0].transform.parent!;
        var shown = new List<string>();
        for (int i = 0; i < bar.childCount; i++)
        {
            ItemSlot slot = bar.GetChild(i).gameObject.GetComponent<ItemSlot>()!;
            shown.Add(slot.IsEmpty ? "-" : slot.Item!.itemName + "x" + slot.txtCount!.text);
        }
        return string.Join(" ", shown);
    }

    public void Loot(params ItemIdentity[] ids)
    {
        foreach (ItemIdentity id in ids) Assert.True(GameplayCore.LootItem(this[id]), id + " should be taken");
    }

    public void Press(KeyCode key)
    {
        Game.Host.Input.Press(key);
        Game.Host.Step();
        Game.Host.Input.Release(key);
        Game.Host.Step();
    }

    public void Scroll(float amount)
    {
        Game.Host.Input.Scroll(amount);
        Game.Host.Step();
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>A world object that can be targeted, counting its uses.</summary>
internal sealed class FakeTarget : IInteractable
{
    public int uses;
    public Sprite? InteractIcon { get; init; }
    public void Interact(IItemInteractor? interactor) => uses++;
}

/// <summary>Something items can be used on, taking the kinds in its mask.</summary>
internal sealed class FakeTaker(ItemIdentity accepts) : IItemInteractor
{
    public readonly List<Item> taken = new();
    public ItemIdentity AcceptType => accepts;
    public bool Interact(Item item)
    {
        taken.Add(item);
        return true;
    }
}
