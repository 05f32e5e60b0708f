/*
 * Checks when tweens and delayed calls act: per frame, under a changed time scale, and after a
 * delay. Time moves only through Step, so each expectation is a count of frames times the frame
 * time, scaled by Time.TimeScale unless the tween is unscaled. Time.TimeScale is static, so tests
 * set it after making their host and before stepping.
 */
namespace Skyhop.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void A_float_tween_hands_the_eased_value_to_its_setter_every_frame()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var seen = new List<float>();
        Tweens.Float(null, 0f, 10f, 1f, seen.Add).SetEase(Ease.Linear);

        host.Step(5);

        // The first value is 1, not 0: the first frame already advances the tween by 0.1 s, and
        // creating it calls no setter.
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 5f }, seen.Select(v => MathF.Round(v, 4)));
    }

    [Theory]
    [InlineData(false, 0f, 0.5f)]
    [InlineData(true, 0.5f, 1f)]
    public void Only_an_unscaled_tween_runs_while_the_time_scale_is_0(bool unscaled, float whilePaused, float afterResume)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        // -1 is outside the tween's range, so reading 0 while paused proves that the scaled tween
        // still applied its start value.
        float value = -1f;
        Time.TimeScale = 0f;
        Tweens.Float(null, 0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetUnscaled(unscaled);

        host.Step(5);
        Assert.Equal(whilePaused, value, 4);

        Time.TimeScale = 1f;
        host.Step(5);
        Assert.Equal(afterResume, value, 4);
    }

    [Fact]
    public void A_delayed_tween_leaves_its_target_alone_until_the_delay_is_over_and_starts_from_the_value_then()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var t = new GameObject("box").Transform;
        t.TweenScale(4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.Step(4);
        Assert.Equal(1f, t.LocalScale.X);
        t.LocalScale = new(2f, 2f, 2f); // changed by someone else while the tween waits

        // Ten frames in all are 1 s, less the 0.5 s delay. Halfway from 2 to 4 is 3; a start value
        // taken at creation would give 2.5.
        host.Step(6); // 0.5 s into the run
        Assert.Equal(3f, t.LocalScale.X, 4);
    }

    /// <summary>
    /// At half time scale a frame counts 0.05 s, so 0.25 s takes 5 frames; unscaled, the third
    /// frame passes it at 0.3 s. A zero delay still waits for the first frame, and -1 means that
    /// the call never fires.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.1f, false, 1f, 6)]
    [InlineData(0.05f, 0.1f, false, 1f, 2)]
    [InlineData(0.1f, 0f, false, 1f, 1)]
    [InlineData(0.1f, 0.25f, false, 0.5f, 5)]
    [InlineData(0.1f, 0.25f, true, 0f, 3)]
    [InlineData(0.1f, 0.1f, false, 0f, -1)]
    public void A_delayed_call_fires_once_in_the_first_frame_its_time_is_up(float frameTime, float delay, bool unscaled, float timeScale, int expectedFrame)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        Time.TimeScale = timeScale;
        var firedIn = new List<int>();
        int frame = 0;
        // The lambda captures the variable, not its value, so it records the frame being stepped
        // when it fires.
        Tweens.DelayedCall(delay, () => firedIn.Add(frame), unscaled);

        for (frame = 1; frame <= 20; frame++) host.Step();

        Assert.Equal(expectedFrame < 0 ? Array.Empty<int>() : new[] { expectedFrame }, firedIn);
    }

    [Fact]
    public void A_delayed_call_made_during_a_frame_counts_from_that_frame()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var starter = new GameObject("starter").AddComponent<StartsCallInUpdate>();
        starter.Delay = 0.1f;

        host.Step(); // the call is made in this frame's per-frame calls
        int frames = 0;
        // The limit of 10 ends the loop if the call never fires, and the count check then fails.
        while (!starter.Fired && frames < 10) { host.Step(); frames++; }

        Assert.Equal(2, frames);
    }

    sealed class StartsCallInUpdate : Component
    {
        public float Delay;
        public bool Fired;
        bool made;

        protected internal override void Update()
        {
            // Update runs every frame, so without this guard a new call would be started each
            // time.
            if (made) return;
            made = true;
            Tweens.DelayedCall(Delay, () => Fired = true);
        }
    }
}
