using HallPass.Core.DataStorages;
using Slate.Storage;
using Slate.UI;

namespace HallPass.Menus;

/// <summary>The plunger entry: a consumable kept in its own preference key rather than in the player record.</summary>
public class Expulsion : ItemInStore
{
    public const string ExpulsionKey = PreferenceKeys.Expulsion;
    public const string PlungerName = "Plunger";
    public const int PlungerPrice = 100;

    public string Description = "";

    public override string itemDesscription => Description;

    public override int price => PlungerPrice;

    /// <summary>Whatever picture the entry shows.</summary>
    public override Sprite? ItemIcon => icon.IsAlive() ? icon!.sprite : null;

    public override string ItemName => PlungerName;

    public override int Left => CheckedPreferences.Count(ExpulsionKey);

    protected override void Start()
    {
        Core.SignalHub.OnItemChange.AddListener(UpdateLeft);
        UpdateLeft();
    }
}
