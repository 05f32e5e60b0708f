using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The panel of the fortune wheel: the wheel's frame, the free-spin and video-spin buttons, the hearts and tokens.</summary>
public class PanelSpin : Component
{
    /// <summary>The first panel made.</summary>
    public static PanelSpin? instance;

    /// <summary>The wheel's frame.</summary>
    public Transform? parentBG;
    public GameObject? background;
    public GameObject? heartTxt;
    public GameObject? coinTxt;
    public FortuneWheel? fortuneWheel;
    /// <summary>[0] the buttons for a screen taller than wide, [1] otherwise.</summary>
    public GameObject[] btnContainers = [];

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    bool Spinning => fortuneWheel is not null && fortuneWheel.IsSpining;

    public void Open()
    {
        parentBG?.GameObject.SetActive(true);
        fortuneWheel?.ActiveSpine(true);
        background?.SetActive(true);
        heartTxt?.SetActive(true);
        coinTxt?.SetActive(true);
    }

    /// <summary>Hides the wheel; refused while it spins.</summary>
    public void Close()
    {
        if (Spinning) return;
        parentBG?.GameObject.SetActive(false);
        background?.SetActive(false);
        fortuneWheel?.ActiveSpine(false);
    }

    public void OnSpinTap()
    {
        if (Spinning) return;
        fortuneWheel?.Spin();
    }

    public void OnWatchAdsTap()
    {
        if (Spinning) return;
        fortuneWheel?.WatchAdsToSpin();
    }

    /// <summary>1 when the screen is taller than wide: the frame at full size and the buttons below it; otherwise smaller with the buttons beside it.</summary>
    public void OnOrientationChanged(int curOrientation)
    {
        bool portrait = curOrientation == 1;
        if (parentBG is not null) parentBG.LocalScale = new Vector3(portrait ? 1f : 0.8f);
        if (btnContainers.Length > 0) btnContainers[0].SetActive(portrait);
        if (btnContainers.Length > 1) btnContainers[1].SetActive(!portrait);
    }
}
