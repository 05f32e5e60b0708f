using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>One slot of the inventory grid; while it holds an inventory heart a tap moves the heart into play.</summary>
public class HeartItem : Component
{
    /// <summary>This slot stands for an inventory heart.</summary>
    public bool open;
    public Image? imgHeart;
    public int index;

    public void Setup(int index, bool open)
    {
        this.index = index;
        this.open = open;
        if (imgHeart is not null) imgHeart.GameObject.SetActive(open);
    }

    /// <summary>The slot's button: below 10 hearts a filled slot gives its heart; at 10 nothing happens.</summary>
    public void Using()
    {
        if (GameData.Instance.Heart > Constants.MaxHeart - 1 || !open) return;
        open = false;
        imgHeart?.GameObject.SetActive(false);
        LivesSystem.instance?.TransferHeartFromInventory();
    }
}
