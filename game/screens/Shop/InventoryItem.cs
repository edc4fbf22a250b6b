using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Production;

namespace Dumbwaiter.Game.Screens.Shop;

/// <summary>One kind of boost item in the inventory: its icon, duration and count, and the use button.</summary>
public sealed class InventoryItem : Component
{
    // Set in the slot template.
    public Text itemCount = null!;
    public Text itemValue = null!;
    public Image itemIcon = null!;

    /// <summary>The multiplier, written on the icon's badge.</summary>
    public Text? itemEffective;

    public Item? item;
    public Action? onChange;

    public void Init(Item item)
    {
        this.item = item;
        onChange = UpdateItemCount;
        Inventory.Instance.onChange += onChange;
        Display();
    }

    public void Display()
    {
        if (item is null)
        {
            return;
        }

        itemValue.Content = GameUtilities.DateTime.Convert(item.duration);
        Sprite? sprite = Inventory.Instance.GetItemSprite(item.effective);
        itemIcon.Sprite = sprite;
        itemIcon.Enabled = sprite is not null;
        if (sprite is not null)
        {
            itemIcon.SetNativeSize();
        }

        if (itemEffective is not null)
        {
            itemEffective.Content = "x" + item.effective.ToString(CultureInfo.InvariantCulture);
        }

        UpdateItemCount();
    }

    public void UpdateItemCount()
    {
        if (item is not null)
        {
            itemCount.Content = Localized.Format("inventory.left", "Left: {0}", item.itemCount.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Bound to the slot's button: starts the boost at its full duration and spends one item.</summary>
    public void Use()
    {
        BoostManager? boosts = BoostManager.instance;
        if (item is null || boosts?.boostData is null)
        {
            return;
        }

        boosts.AddBoostItem(new Boost { duration = item.duration, effective = item.effective, remaining = item.duration });
        SoundManager.Instance.Play(SoundManager.Boost);

        // A count below one only comes from a damaged save; it is spent like the last one.
        if (item.itemCount <= 1)
        {
            Forget();
            GameObject.Destroy(GameObject);
        }
        else
        {
            item.itemCount--;
            UpdateItemCount();
        }
    }

    protected override void OnDestroy()
    {
        if (onChange is not null && Singleton<Inventory>.Current is { } inventory)
        {
            inventory.onChange -= onChange;
        }
    }

    private void Forget()
    {
        Inventory inventory = Inventory.Instance;
        inventory.onChange -= onChange;
        onChange = null;
        inventory.Remove(item!);
        item = null;
    }
}
