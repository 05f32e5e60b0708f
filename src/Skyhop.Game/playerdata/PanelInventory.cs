using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The grid of 40 slots showing the inventory hearts; tapping a filled slot moves that heart into play.</summary>
public class PanelInventory : Component
{
    /// <summary>The panel's root object, shown and hidden.</summary>
    public GameObject? parentObject;
    /// <summary>The slot to copy.</summary>
    public HeartItem? heartItem;
    public Transform? inventoryContent;
    public Transform? popup;
    public GridLayout? gridLayout;
    readonly List<HeartItem> _heartItems = new();
    readonly int inventorySlot = 40;
    bool _hasInit;

    public IReadOnlyList<HeartItem> Items => _heartItems;

    /// <summary>Makes the slots, the first time only.</summary>
    public void SetData()
    {
        if (_hasInit || heartItem is null || inventoryContent is null) return;
        int inventory = GameData.Instance.InventoryHeart;
        for (int i = 0; i < inventorySlot; i++)
        {
            var item = Instantiate(heartItem, inventoryContent);
            item.Name = i.ToString();
            item.GameObject.SetActive(true);
            item.Setup(i, i < inventory);
            _heartItems.Add(item);
        }
        _hasInit = true;
    }

    public void Open()
    {
        UpdateUI();
        parentObject?.SetActive(true);
        if (popup is null) return;
        Tweens.Kill(popup);
        popup.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void Close()
    {
        if (popup is not null)
        {
            Tweens.Kill(popup);
            popup.LocalScale = Vector3.Zero;
        }
        parentObject?.SetActive(false);
    }

    /// <summary>Fills the first slots, one per inventory heart; hearts beyond the 40 slots are not shown.</summary>
    public void UpdateUI()
    {
        int inventory = GameData.Instance.InventoryHeart;
        for (int i = 0; i < _heartItems.Count; i++) _heartItems[i].Setup(i, i < inventory);
    }

    /// <summary>1 portrait: the fixed column count; 0 landscape: as many columns as fit.</summary>
    public void OnOrientationChanged(int curOrientation)
    {
        if (gridLayout is not null) gridLayout.FlexibleColumns = curOrientation != 1;
    }
}
