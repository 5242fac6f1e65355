using System.Globalization;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>One slot of the HUD's item row: the held item's icon, its count and the selection frame.</summary>
public class ItemSlot : Behaviour
{
    public Image? imgIcon;
    /// <summary>The selection frame; its object is active exactly while this slot is the focused one.</summary>
    public Image? selectedImg;
    public Label? txtCount;

    /// <summary>The item held, or none for an empty slot.</summary>
    public Item? Item { get; private set; }

    public bool IsEmpty => Item is null;

    /// <summary>The held count as shown (0 for an empty slot).</summary>
    public int Count { get; private set; }

    public void SetValue(Item item, int count)
    {
        Item = item;
        ShowIcon(item.InteractIcon);
        SetCount(count);
    }

    /// <summary>Shows the count; 0 or less empties the slot (no count, no icon, no item).</summary>
    public void SetCount(int count)
    {
        if (count > 0)
        {
            Count = count;
            if (txtCount.IsAlive()) txtCount!.text = count.ToString(CultureInfo.InvariantCulture);
            return;
        }
        Count = 0;
        Item = null;
        if (txtCount.IsAlive()) txtCount!.text = "";
        ShowIcon(null);
    }

    // An image without a sprite draws a plain rectangle, so an empty slot switches its icon off.
    private void ShowIcon(Sprite? sprite)
    {
        if (!imgIcon.IsAlive()) return;
        imgIcon!.sprite = sprite;
        imgIcon.enabled = sprite is not null;
    }

    /// <summary>Wired to the slot's button.</summary>
    public void OnClick()
    {
        if (UIManager.Instance.IsAlive()) UIManager.Instance!.FocusingItem = this;
    }

    public void Focus()
    {
        if (selectedImg.IsAlive()) selectedImg!.gameObject.SetActive(true);
    }

    public void Unfocus()
    {
        if (selectedImg.IsAlive()) selectedImg!.gameObject.SetActive(false);
    }
}
