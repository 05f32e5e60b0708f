/*
 * Each frame Update blends the static colour pair, which SetColors replaces, by run progress and
 * writes the result to whichever of camera and gradient Start found on this object.
 */
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The sky: blends from the level's first colour to its second as the character advances 100 units.</summary>
public class BackgroundSwitcher : Component
{
    /// <summary>
    /// Static, so colours set before a switcher exists still apply.
    /// </summary>
    public static Color firstColor = Color.White;
    public static Color secondColor = Color.White;

    Camera? mainCamera;
    SkyGradient? sky;

    public static void SetColors(Color first, Color second)
    {
        firstColor = first;
        secondColor = second;
    }

    protected override void Start()
    {
        mainCamera = GetComponent<Camera>();
        sky = GetComponent<SkyGradient>();
    }

    protected override void Update()
    {
        var progress = ProgressSlider.instance is null ? 0 : ProgressSlider.instance.currentProgress;
        // Progress 25 gives a quarter of the way to the second colour; without a slider it stays
        // at the first.
        var colour = Color.Lerp(firstColor, secondColor, progress / 100f);
        if (mainCamera is not null) mainCamera.BackgroundColor = colour;
        if (sky is not null)
        {
            sky.Bottom = colour;
            sky.Top = Color.Lerp(colour, Color.White, 0.45f);
        }
    }
}
