using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Keeps the screens clear of the banner: while one shows and the bottom corners' buttons do not fit
/// beside it (portrait, or a landscape screen too narrow), the bottom of the screens' root rises by its height.
/// </summary>
public class BannerSpace : Component
{
    /// <summary>Reference pixels each bottom corner needs beside the banner (the sign-in button and its margin).</summary>
    public float sideClearance = 360;
    public UiRect? rect;
    Canvas? canvas;
    float applied = -1;

    protected override void Awake()
    {
        rect ??= GetComponent<UiRect>();
        canvas = GetComponentInParent<Canvas>();
    }

    protected override void LateUpdate()
    {
        if (rect is null) return;
        float lift = Lift(AdsManager.Instance?.BannerHeightPixels ?? 0, canvas?.ScaleFactor ?? 1, Screen.Width, sideClearance);
        if (lift == applied) return;
        applied = lift;
        rect.OffsetMin = new Vector2(rect.OffsetMin.X, lift);
    }

    /// <summary>The rise in reference pixels for a banner of this height in screen pixels.</summary>
    public static float Lift(float bannerPixels, float scale, float screenWidth, float sideClearance)
    {
        if (bannerPixels <= 0 || scale <= 0) return 0;
        float width = screenWidth / scale;
        bool fitsBeside = (width - HouseAdScreens.BannerSize.X) / 2 >= sideClearance;
        return fitsBeside ? 0 : bannerPixels / scale;
    }
}
