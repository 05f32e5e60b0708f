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

    internal string Title => title?.Text ?? "";
    internal string Detail => detail?.Text ?? "";
    internal bool Shown => (fade?.Alpha ?? 0) > 0;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>"Level N complete", and the points the flag gave with the score carried into the next level.</summary>
    public void ShowLevelComplete(int level, int gained, int score)
    {
        // Written into the labels' own buffers: showing the banner makes no string.
        var heading = new SpanText(stackalloc char[48]);
        heading.Append("Level ");
        heading.Append(level);
        heading.Append(" complete");
        var line = new SpanText(stackalloc char[96]);
        if (gained > 0)
        {
            line.Append("+");
            line.Append(gained);
            line.Append(" at the flag  ·  ");
        }
        line.Append("score ");
        line.Append(score);
        Show(heading.Written, line.Written, 2.2f);
    }

    /// <summary>"Level N" as a level starts straight after the last one.</summary>
    public void ShowLevelStart(int level)
    {
        var heading = new SpanText(stackalloc char[32]);
        heading.Append("Level ");
        heading.Append(level);
        Show(heading.Written, "", 1.4f);
    }

    void Show(ReadOnlySpan<char> heading, ReadOnlySpan<char> line, float seconds)
    {
        title?.SetText(heading);
        detail?.SetText(line);
        fading ??= new FadeSteps(this);
        // An inactive banner shows nothing (its routine would not start).
        if (!IsActiveAndEnabled) fading.Stop();
        else if (fading.Running) fading.ShowAgain(seconds);
        else
        {
            fading.Restart(seconds);
            RunRoutine(fading);
        }
    }

    // Deactivating the banner stops its routine: the next showing starts a new one.
    protected override void OnDisable() => fading?.Stop();

    protected override void OnCloned() => fading = null;

    // Made once and run again at every showing, so a showing starts no new iterator.
    FadeSteps? fading;

    // Fades in, stays and fades out over the given seconds of unscaled time, a step per frame from the showing on.
    sealed class FadeSteps(LevelBanner banner) : IEnumerator
    {
        float t, seconds;
        // The frame in which a showing under way started again and took its step at once.
        int steppedInFrame = -1;

        public bool Running { get; private set; }
        public object? Current => null;

        public void Restart(float showFor)
        {
            t = 0;
            seconds = showFor;
            steppedInFrame = -1;
            Running = true;
        }

        // A showing while one is under way starts again from the beginning, its first step at once as a new one
        // would; the routine already waiting takes no second step in this frame.
        public void ShowAgain(float showFor)
        {
            Restart(showFor);
            Step();
            var clock = Runtime.Current.Clock;
            steppedInFrame = clock.InFrame ? clock.FrameCount : -1;
        }

        public void Stop() => Running = false;

        public bool MoveNext()
        {
            if (!Running) return false;
            if (steppedInFrame == Runtime.Current.Clock.FrameCount)
            {
                steppedInFrame = -1;
                return true;
            }
            return Step();
        }

        bool Step()
        {
            var fade = banner.fade;
            if (t < seconds)
            {
                t += Time.UnscaledDeltaTime;
                float alpha = Math.Min(1f, Math.Min(t, seconds - t) / FadeSeconds);
                if (fade is not null) fade.Alpha = Math.Max(0f, alpha);
                return true;
            }
            if (fade is not null) fade.Alpha = 0;
            Running = false;
            return false;
        }

        public void Reset() => Running = false;
    }
}
