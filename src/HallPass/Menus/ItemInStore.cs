using System.Globalization;
using HallPass.Core;
using HallPass.Core.DataStorages;
using HallPass.Core.Items;
using Slate.UI;

namespace HallPass.Menus;

/// <summary>One shop entry, normally for one item; the count shown is what the player owns across runs.</summary>
public class ItemInStore : Behaviour
{
    public MainMenu? mainMenu;
    /// <summary>None for the plunger entry.</summary>
    public Item? item;
    public Image? icon;
    /// <summary>Its object is active while the entry is selected.</summary>
    public Image? selectBorder;
    /// <summary>How many the player owns.</summary>
    public Label? currentLeft;
    public Color selectedColor = Color.white;
    public Color unselectedColor = Color.white;
    /// <summary>Shown in the shop, but not for sale.</summary>
    public bool IsCannotBuy;

    public virtual string itemDesscription => item?.itemDesscription ?? "";

    public virtual int price => item?.price ?? 0;

    public virtual Sprite? ItemIcon => item?.InteractIcon;

    public virtual string ItemName => item?.DisplayName ?? "";

    public virtual bool HaveAnyLeft => Left > 0;

    /// <summary>Owned count in the player record (0 when absent).</summary>
    public virtual int Left => item is not null && PlayerData.Data.itemList.TryGetValue(item.Id, out int count) ? count : 0;

    public virtual void UpdateLeft()
    {
        if (currentLeft.IsAlive()) currentLeft!.text = Left.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The entry's own control.</summary>
    public void OnClick() => mainMenu?.OnSelectItem(this);

    public void SetSelectState(bool isSelecting)
    {
        if (selectBorder.IsAlive()) selectBorder!.gameObject.SetActive(isSelecting);
    }

    protected override void Start()
    {
        if (item is null) return;
        SignalHub.OnItemChange.AddListener(UpdateLeft);
        UpdateLeft();
        if (icon.IsAlive()) icon!.sprite = ItemIcon;
    }

    protected override void OnDestroy() => SignalHub.OnItemChange.RemoveListener(UpdateLeft);
}
