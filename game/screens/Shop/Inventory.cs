using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Production;

namespace Dumbwaiter.Game.Screens.Shop;

/// <summary>
/// The boost items the player owns, one slot per kind (multiplier and duration). The list is the
/// save record's own, so every change is saved with it.
/// </summary>
public sealed class Inventory : Singleton<Inventory>
{
    // Set in the scene.
    public GameObject popup = null!;
    public Prefab itemSlot = null!;
    public Transform itemContent = null!;
    public ItemSprite[] itemSprite = [];

    /// <summary>Shown while the inventory is empty.</summary>
    public GameObject? emptyHint;

    /// <summary>The running boost's multiplier and time, shown while a boost runs; the hint otherwise.</summary>
    public GameObject? runningPanel;
    public GameObject? idlePanel;

    /// <summary>Leads to the shop.</summary>
    public GameObject? shopButton;

    public List<Item> items = new();

    /// <summary>Every slot refreshes its count.</summary>
    public Action? onChange;

    public void Show(bool value)
    {
        if (value)
        {
            SoundManager.Instance.Play(SoundManager.Popup);
        }

        ScreenPopup.Toggle(popup, value);
    }

    /// <summary>An item of a kind already owned adds to its count; a new kind gets its own slot.</summary>
    public void Add(Item item)
    {
        foreach (Item owned in items)
        {
            if (owned.effective == item.effective && owned.duration == item.duration)
            {
                owned.itemCount += item.itemCount;
                onChange?.Invoke();
                return;
            }
        }

        items.Add(item);
        CreateInventoryItem(item);
    }

    public void Remove(Item item)
    {
        items.Remove(item);
        ShowEmptyHint();
    }

    /// <summary>The icon for a multiplier; none when no record has it.</summary>
    public Sprite? GetItemSprite(int effective)
    {
        foreach (ItemSprite entry in itemSprite)
        {
            if (entry.effective == effective)
            {
                return entry.sprite;
            }
        }

        return null;
    }

    public void CreateInventoryItem(Item item)
    {
        GameObject slot = GameObject.Instantiate(itemSlot, itemContent);
        slot.GetComponent<InventoryItem>()!.Init(item);
        ShowEmptyHint();
    }

    protected override void Start()
    {
        items = DataManager.Instance.database.item;

        // A kind the save holds none of (an edited or damaged save) has nothing to use.
        items.RemoveAll(static i => i.itemCount < 1);
        foreach (Item item in items)
        {
            CreateInventoryItem(item);
        }

        ShowEmptyHint();
    }

    protected override void Update()
    {
        if (runningPanel is null || !popup.ActiveInHierarchy)
        {
            return;
        }

        bool running = BoostManager.instance is { totalRemaining: > 0 };
        if (runningPanel.ActiveSelf != running)
        {
            runningPanel.SetActive(running);
            idlePanel?.SetActive(!running);
        }
    }

    private void ShowEmptyHint()
    {
        if (emptyHint is not null && emptyHint.ActiveSelf != (items.Count == 0))
        {
            emptyHint.SetActive(items.Count == 0);
        }
    }
}
