using System.Collections;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The short banner of a level's end and start: "Level N complete" with the score gained at the flag, then
/// "Level N+1" as the next level starts. It fades in, stays a moment and fades out on its own; it stays in the scene, see-through, between showings.
/// </summary>
public class LevelBanner : Component
{
    const float FadeSeconds = 0.25f;

    public static LevelBanner? instance;

    public Label? title;
    public Label? detail;
    /// <summary>Fades the whole banner.</summary>
    public FadeGroup? fade;
    Routine? showing;

    internal string Title => title?.Text ?? "";
    internal string Detail => detail?.Text ?? "";
    internal bool Shown => (fade?.Alpha ?? 0) > 0;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>"Level N complete", and the points the flag gave with the score carried into the next level.</summary>
    public void ShowLevelComplete(int level, int gained, int score) =>
        Show($"Level {level} complete", gained > 0 ? $"+{gained} at the flag  ·  score {score}" : $"score {score}", 2.2f);

    /// <summary>"Level N" as a level starts straight after the last one.</summary>
    public void ShowLevelStart(int level) => Show($"Level {level}", "", 1.4f);

    void Show(string heading, string line, float seconds)
    {
        if (title is not null) title.Text = heading;
        if (detail is not null) detail.Text = line;
        StopRoutine(showing);
        showing = StartRoutine(FadeInAndOut(seconds));
    }

    IEnumerator FadeInAndOut(float seconds)
    {
        float t = 0;
        while (t < seconds)
        {
            t += Time.UnscaledDeltaTime;
            float alpha = Math.Min(1f, Math.Min(t, seconds - t) / FadeSeconds);
            if (fade is not null) fade.Alpha = Math.Max(0f, alpha);
            yield return null;
        }
        if (fade is not null) fade.Alpha = 0;
        showing = null;
    }
}
