using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

/// <summary>Opens a small hidden window in this process; runs only where there is a display.</summary>
public sealed class WindowFrameGarbageTests
{
    [DisplayFact]
    public void A_drawn_frame_with_changing_3d_labels_and_a_changing_score_allocates_nothing_once_warmed_up()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 480, "garbage test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            var host = new HeadlessHost(ShowcaseScene.Register, new RuntimeOptions
            {
                ScreenWidth = Raylib.GetScreenWidth(),
                ScreenHeight = Raylib.GetScreenHeight(),
                Seed = 1,
            });
            using var presenter = new Presenter(host.Runtime, RenderProfile.Light);
            host.LoadScene(ShowcaseScene.Name);
            var streak = GameObject.Find("Streak")!.GetComponent<TextLabel3D>()!;
            var pickup = GameObject.Find("Pickup")!.GetComponent<TextLabel3D>()!;
            var score = GameObject.Find("Score")!.GetComponent<Label>()!;
            // What a run shows, each text made once as the game's are: at first short counts and bonuses, later
            // streaks and pickups with their icon (the floating labels are pooled, so one that showed "+5" shows a
            // pickup next).
            var counts = Enumerable.Range(1, 40).Select(n => "x" + n).ToArray();
            // (A sprite's name is made once, the first time a text names it: the icons alone come early too.)
            var bonuses = Enumerable.Range(1, 40).Select(n => "+" + n)
                .Append("<sprite=\"coin2\" index=0>").Append("<sprite=\"gold2_no_logo\" index=0>").ToArray();
            var streaks = Enumerable.Range(1, 40).Select(n => $"<color=#FFE066>x{n}</color> <size=0.6>Perfect!</size>").ToArray();
            var pickups = Enumerable.Range(1, 40).Select(n => n % 2 == 0
                ? $"+{n} Glimmer <sprite=\"coin2\" index=0>" : $"+{n} Point <sprite=\"gold2_no_logo\" index=0>").ToArray();
            Action draw = presenter.DrawFrame;
            int frame = 0;
            void Frame(string[] streakTexts, string[] pickupTexts)
            {
                streak.Text = streakTexts[frame % streakTexts.Length];
                pickup.Text = pickupTexts[frame / 3 % pickupTexts.Length];
                score.SetText(frame * 7);
                host.Runtime.RunFrame(host.FrameTime, draw);
                frame++;
            }
            for (int i = 0; i < 240; i++) Frame(counts, bonuses);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 240; i++) Frame(streaks, pickups);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
        }
        finally { Raylib.CloseWindow(); }
    }
}
