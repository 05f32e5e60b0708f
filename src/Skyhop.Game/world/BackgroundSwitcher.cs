using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The sky on the main camera: blends from the level's first colour to its second as the character advances,
/// reaching the second at 100 units and staying there.
/// </summary>
public class BackgroundSwitcher : Component
{
    /// <summary>How much lighter the sky is at the horizon than overhead.</summary>
    const float HorizonLift = 0.4f;

    public static Color firstColor = Color.White;
    public static Color secondColor = Color.White;

    Camera? mainCamera;
    SkyGradient? sky;

    /// <summary>The sky of the level: <paramref name="first"/> at its start, <paramref name="second"/> from 100 units on.</summary>
    public static void SetColors(Color first, Color second)
    {
        firstColor = first;
        secondColor = second;
    }

    /// <summary>The sky colour at a progress along the run (the character's z).</summary>
    public static Color ColorAt(float progress) => Color.Lerp(firstColor, secondColor, progress / 100f);

    protected override void Start()
    {
        mainCamera = GetComponent<Camera>();
        sky = GetComponent<SkyGradient>();
    }

    protected override void Update()
    {
        var progress = ProgressSlider.instance is { } slider ? slider.currentProgress : 0f;
        var colour = ColorAt(progress);
        if (mainCamera is not null) mainCamera.BackgroundColor = colour;
        if (sky is not null)
        {
            sky.Top = colour;
            sky.Bottom = Color.Lerp(colour, Color.White, HorizonLift);
        }
    }
}
