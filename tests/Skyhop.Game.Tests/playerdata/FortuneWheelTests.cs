/*
 * Tests the fortune wheel from the weighted draw through the turning animation to the reward, and
 * the daily allowances that limit spins. A WheelRig is built on a loaded PlayerDataHost, and its
 * wheel goes through Init, Spin and FinishSpin in that order. The host supplies the clock, the
 * frames and a server that records reports, so a day can pass at once. GameRandom is seeded where
 * a test depends on a series of draws.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.PlayerData;

public class FortuneWheelTests
{
    /// <summary>
    /// Eight weights per row, one for each segment. The shipped weights are read from the builder,
    /// so a change there is tested here too; if it leaves a number of possible segments other than
    /// four or eight, the choice of limit below throws.
    /// </summary>
    public static TheoryData<int[]> WeightSets => new()
    {
        { [10, 20, 30, 40, 0, 0, 0, 0] },
        // The segments the game ships with.
        { SpinPanelBuilder.Segments.Select(s => s.Percent).ToArray() },
        { [1, 1, 1, 1, 1, 1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(WeightSets))]
    public void Draws_follow_the_weights_with_item_zero_also_taking_the_draw_of_zero(int[] weights)
    {
        var rig = new WheelRig(new PlayerDataHost().Load(), weights);
        rig.Wheel.Init();
        int total = weights.Sum();
        Assert.Equal(total, rig.Wheel.TotalPercent);

        // A fixed seed makes the counts the same on each run, so the statistical limit cannot fail
        // by chance now and then.
        GameRandom.Seed(2024);
        const int draws = 30_000;
        var counts = new int[weights.Length];
        for (int i = 0; i < draws; i++) counts[rig.Wheel.RandomItem()]++;

        // Item 0 wins a draw from 0 to its weight, every other item as many draws as its weight, of total + 1.
        double chiSquare = 0;
        int classes = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            // With weights 10, 20, 30 and 40 the total is 100 and there are 101 possible draws, 0
            // to 100: item 0 gets 11/101 and item 1 gets 20/101.
            double p = (weights[i] + (i == 0 ? 1 : 0)) / (double)(total + 1);
            // A segment that cannot win must have no draws at all. It is also kept out of the sum,
            // where its expected count of zero would be a divisor.
            if (p == 0)
            {
                Assert.Equal(0, counts[i]);
                continue;
            }
            double expected = p * draws;
            chiSquare += (counts[i] - expected) * (counts[i] - expected) / expected;
            classes++;
        }
        // The 99.9 % points of the chi-square law for 3 and 7 degrees of freedom.
        double limit = (classes - 1) switch { 3 => 16.27, 7 => 24.32, _ => throw new InvalidOperationException() };
        // The counts must add up to the number of draws, so one class is not free: four possible
        // segments leave 3 degrees of freedom and eight leave 7.
        Assert.True(chiSquare < limit, $"chi-square {chiSquare:F2} over {classes - 1} degrees of freedom; counts {string.Join(", ", counts)}");
    }

    /// <summary>
    /// The running weights are 10, 30, 60 and 100, and a draw equal to one of them still belongs to
    /// that segment: 30 gives item 1, while 31 passes on to item 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(60, 2)]
    [InlineData(61, 3)]
    [InlineData(100, 3)]
    public void A_draw_picks_the_first_segment_whose_running_weight_reaches_it(int draw, int item)
    {
        var rig = new WheelRig(new PlayerDataHost().Load(), [10, 20, 30, 40, 0, 0, 0, 0]);
        Assert.Equal(item, rig.Wheel.ItemForDraw(draw));
    }

    [Fact]
    public void With_every_weight_zero_item_zero_always_wins()
    {
        // The total is 0, so the only draw is 0, which item 0 already reaches with a weight of 0.
        var rig = new WheelRig(new PlayerDataHost().Load(), [0, 0, 0, 0, 0, 0, 0, 0]);
        rig.Wheel.Init();
        for (int i = 0; i < 200; i++) Assert.Equal(0, rig.Wheel.RandomItem());
    }

    /// <summary>
    /// The target is the whole turns in a, plus 45 degrees per segment, plus k, plus 5. For the
    /// first row that is 720 + 135 + 20 + 5 = 880. Part turns are dropped: 719.9 counts as one
    /// turn, 360.
    /// </summary>
    [Theory]
    [InlineData(3, 725f, 20, 880)]
    [InlineData(0, 360f, 0, 365)]
    [InlineData(7, 1080f, 34, 7 * 45 + 34 + 1080 + 5)]
    [InlineData(5, 719.9f, 17, 225 + 17 + 360 + 5)]
    public void The_target_angle_lies_5_to_39_degrees_into_the_drawn_segment(int winner, float a, int k, int expected)
    {
        int target = FortuneWheel.TargetAngle(winner, a, k);
        Assert.Equal(expected, target);
        // Without the whole turns and the segment's start, what is left is k + 5. For k from 0 to
        // 34 the wheel therefore rests at least 5 degrees from either edge of a 45-degree segment.
        int inSegment = target % 360 - 45 * winner;
        Assert.InRange(inSegment, 5, 39);
    }

    [Fact]
    public void Each_spin_stops_inside_the_segment_drawn_before_it_and_credits_it()
    {
        var host = new PlayerDataHost().Load();
        // Segment i pays i + 1 hearts, so the amount credited tells which segment was paid out.
        var rig = new WheelRig(host, [5, 5, 5, 5, 5, 5, 5, 5], amounts: [1, 2, 3, 4, 5, 6, 7, 8]);
        GameRandom.Seed(7);
        for (int spin = 0; spin < 6; spin++)
        {
            // A spin uses up the free allowance, so it is put back before each round.
            rig.Saved.FreeSpinRemain = 1;
            rig.Wheel.Init();
            // Play hearts and inventory are added up because play hearts stop at ten and the rest
            // goes to the inventory.
            int hearts = host.Data.Heart + host.Data.InventoryHeart;
            rig.Wheel.Spin();
            Assert.True(rig.Wheel.IsSpining);
            rig.FinishSpin();

            int winner = rig.Wheel.LastWinner;
            float angle = WheelSpokes.AngleOf(rig.Root);
            // The % operator keeps the sign of the angle, so a turn is added and cut again to
            // bring a negative one into 0 to 360.
            float rest = ((angle % 360) + 360) % 360;
            Assert.Equal(rig.Wheel.LastTarget % 360, rest, 0.01f);
            Assert.Equal(winner, (int)(rest / 45));
            Assert.Equal(hearts + winner + 1, host.Data.Heart + host.Data.InventoryHeart);
        }
    }

    [Fact]
    public void The_wheel_ticks_every_5_degrees_and_tells_its_listeners_a_moment_after_it_stops()
    {
        var host = new PlayerDataHost().Load();
        var rig = new WheelRig(host);
        // 2 degrees a frame: a tick is due once 5 degrees have passed, so every third frame (6 degrees).
        rig.Wheel.rotationSpeed = 120;
        // A linear curve keeps the 2 degrees a frame constant; an easing curve would change the
        // number of frames between ticks.
        rig.Wheel.spinCurve = SpinCurve.Linear();
        int told = 0;
        rig.Wheel.onRotationComplete.Add(() => told++);
        rig.Wheel.Init();
        rig.Wheel.Spin();
        // The limit of 3000 frames keeps a wheel that never arrives from hanging the test; the
        // next assertion then fails instead.
        for (int i = 0; i < 3000 && rig.Wheel.CurrentAngle != rig.Wheel.LastTarget; i++) host.Step();
        Assert.Equal(rig.Wheel.LastTarget, rig.Wheel.CurrentAngle);
        int turn = rig.Wheel.LastTarget;
        // One tick for each 6 degrees of the whole turn, give or take one for the part steps at
        // its ends. A target of 880 would allow 145 to 147 ticks.
        Assert.InRange(rig.Wheel.TicksPlayed, turn / 6 - 1, turn / 6 + 1);
        // Listeners have heard nothing on the frame the wheel arrives, and exactly one call has
        // come within the next 20 frames.
        Assert.Equal(0, told);
        host.Step(20);
        Assert.Equal(1, told);
        rig.FinishSpin();
    }

    [Theory]
    [InlineData(1, "You got 1 heart")]
    [InlineData(4, "You got 4 hearts")]
    public void A_heart_reward_says_heart_or_hearts(int amount, string toast)
    {
        // Only item 0 has a weight, so it wins whatever is drawn and the toast depends on its
        // amount alone.
        var rig = new WheelRig(new PlayerDataHost().Load(), [1, 0, 0, 0, 0, 0, 0, 0], amounts: [amount, 1, 1, 1, 1, 1, 1, 1]);
        rig.Wheel.Init();
        rig.Wheel.Spin();
        rig.FinishSpin();
        Assert.Equal(toast, rig.ToastText.Text);
    }

    /// <summary>
    /// Parts of a second are cut, not rounded: 59.9 seconds shows as 59, so the text does not jump
    /// to the next minute early.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 59.9, "23:59:59")]
    [InlineData(0, 0, 5, "00:00:05")]
    [InlineData(1, 2, 3, "01:02:03")]
    public void The_countdown_shows_hours_minutes_and_seconds_in_two_digits(int hours, int minutes, double seconds, string text) =>
        Assert.Equal(text, FortuneWheel.CountdownText(new TimeSpan(hours, minutes, 0) + TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void First_showing_grants_both_spins_and_sets_the_renewal_a_day_ahead()
    {
        var host = new PlayerDataHost().Load();
        var rig = new WheelRig(host);
        rig.Wheel.Init();
        Assert.Equal(1, rig.Saved.FreeSpinRemain);
        Assert.Equal(1, rig.Saved.FreeWatchAdsSpinRemain);
        // The times are compared in ticks with one second of leeway.
        Assert.Equal(host.TicksFromNow(24 * 3600), rig.Saved.NextFreeSpin, TimeSpan.FromSeconds(1).Ticks);
    }

    [Fact]
    public void With_no_spin_left_both_buttons_count_down_to_the_renewal_second_by_second()
    {
        var host = new PlayerDataHost().Load();
        var rig = new WheelRig(host);
        var canvas = UiBuilder.Canvas("Buttons");
        var free = UiBuilder.Label(canvas, "SpinText", "");
        var video = UiBuilder.Label(canvas, "VideoText", "");
        rig.Wheel.textButton = [free];
        rig.Wheel.textWatchAdsButton = [video];
        rig.Wheel.Init();
        // The allowances are emptied after Init because Init grants them on a first showing.
        rig.Saved.FreeSpinRemain = 0;
        rig.Saved.FreeWatchAdsSpinRemain = 0;
        // Moves the clock off the full 24 hours, so that the texts collected below start with
        // 23:59.
        host.Advance(1);
        host.Step();

        var shown = new List<string>();
        for (int second = 0; second < 3; second++)
        {
            rig.Wheel.RefreshUI();
            Assert.Equal(free.Text, video.Text);
            shown.Add(free.Text);
            host.Advance(1);
            host.Step();
        }
        var renewal = new DateTime(rig.Saved.NextFreeSpin, DateTimeKind.Utc);
        rig.Wheel.RefreshUI();
        // The label must agree with the countdown worked out from the saved renewal time and the
        // clock, not merely look like a time.
        Assert.Equal(FortuneWheel.CountdownText(renewal - host.Data.UTCNow), free.Text);
        Assert.All(shown, text => Assert.Matches(@"^23:59:\d\d$", text));
        // Three different texts show that the countdown moves with each second that passes.
        Assert.Equal(3, shown.Distinct().Count());
    }

    [Fact]
    public void Allowances_renew_a_day_after_the_last_renewal_and_survive_a_restart()
    {
        var first = new PlayerDataHost().Load();
        var rig = new WheelRig(first);
        rig.Wheel.Init();
        rig.Wheel.Spin();
        rig.FinishSpin();
        first.Step();
        Assert.Equal(0, rig.Saved.FreeSpinRemain);
        Assert.Equal(1, rig.Saved.FreeWatchAdsSpinRemain);
        long renewal = rig.Saved.NextFreeSpin;
        // 23.99 hours leaves 36 seconds for the frames that the spin itself took.
        Assert.InRange(renewal - first.Data.UTCNow.Ticks, TimeSpan.FromHours(23.99).Ticks, TimeSpan.FromHours(24).Ticks);

        // A new app process on the same data, an hour later: nothing renewed yet.
        var second = new PlayerDataHost(first.Folder).Load();
        // The clock is set 23 hours before the saved renewal, so the new process starts with the
        // allowances still in force.
        second.Data.SetStartTime(new DateTime(renewal, DateTimeKind.Utc).AddHours(-23));
        var again = new WheelRig(second);
        again.Wheel.Init();
        Assert.Equal(0, again.Saved.FreeSpinRemain);
        Assert.Equal(1, again.Saved.FreeWatchAdsSpinRemain);
        Assert.Equal(renewal, again.Saved.NextFreeSpin);
        Assert.False(SpinBadge.IsFreeSpinReady());

        // At the renewal both are 1 again (the video spin was never used; spins do not add up).
        second.Advance(23 * 3600 + 1);
        // One second past the renewal. The allowances are set to 1 and not raised by 1, otherwise
        // the unused video spin would now make 2.
        second.Step();
        Assert.True(SpinBadge.IsFreeSpinReady());
        again.Wheel.RefreshUI();
        Assert.Equal(1, again.Saved.FreeSpinRemain);
        Assert.Equal(1, again.Saved.FreeWatchAdsSpinRemain);
        Assert.Equal(second.TicksFromNow(24 * 3600), again.Saved.NextFreeSpin, TimeSpan.FromSeconds(1).Ticks);
    }

    [Fact]
    public void A_video_spin_uses_one_video_allowance_and_a_failed_video_none()
    {
        var host = new PlayerDataHost().Load();
        var rig = new WheelRig(host);
        rig.Wheel.Init();

        // With no video ready, the tap must end in a toast, without a spin and without touching
        // the allowance.
        host.Server.VideoReady = false;
        rig.Wheel.WatchAdsToSpin();
        Assert.False(rig.Wheel.IsSpining);
        Assert.Equal(1, rig.Saved.FreeWatchAdsSpinRemain);
        Assert.Equal(Constants.ADS_FAILED, rig.ToastText.Text);

        host.Server.VideoReady = true;
        rig.Wheel.WatchAdsToSpin();
        Assert.True(rig.Wheel.IsSpining);
        rig.FinishSpin();
        Assert.Equal(0, rig.Saved.FreeWatchAdsSpinRemain);
        Assert.Equal(1, rig.Saved.FreeSpinRemain);

        // The allowance is now 0, so this tap must not ask for a video: the count stays at two,
        // one for the failed video and one for the watched one.
        rig.Wheel.WatchAdsToSpin();
        Assert.Equal(2, host.Server.VideosAsked);
    }

    [Fact]
    public void A_signed_in_player_token_win_is_reported_with_the_memo_spin()
    {
        var host = new PlayerDataHost(login: LoginServiceType.EMAIL).Load();
        // The new object is dropped because the test needs only the effect of its constructor. A
        // first argument of 30 leaves purple tokens on; 0, as used in the next test, turns them
        // off.
        _ = new TokenSpawnManager(30, 0);
        var rig = new WheelRig(host, [1, 0, 0, 0, 0, 0, 0, 0], [RewardType.TOKEN, .. Enumerable.Repeat(RewardType.HEART, 7)], [25, 1, 1, 1, 1, 1, 1, 1]);
        rig.Wheel.Init();
        int before = host.Data.Coin;
        rig.Wheel.Spin();
        rig.FinishSpin();
        host.Step(2);

        Assert.Equal(before + 25, host.Data.Coin);
        // Filtered by token because a report without tokens may also have gone out.
        var report = Assert.Single(host.Server.Reports, r => r.Token != 0);
        Assert.Equal("Spin", report.Memo);
        Assert.Equal(25, report.Token);
        Assert.Contains(host.Server.TrackingEvents, e => e == ((int)TrackingEventID.SPIN, "{\"Hearts\":0,\"Token\":25}"));
    }

    [Fact]
    public void With_purple_tokens_off_token_segments_grant_hearts_and_come_back_when_they_are_on()
    {
        var host = new PlayerDataHost(login: LoginServiceType.EMAIL).Load();
        _ = new TokenSpawnManager(0, 0);
        var rig = new WheelRig(host, [1, 0, 0, 0, 0, 0, 0, 0], [RewardType.TOKEN, .. Enumerable.Repeat(RewardType.HEART, 7)], [3, 1, 1, 1, 1, 1, 1, 1]);
        rig.Wheel.Init();
        Assert.Equal(RewardType.HEART, rig.Wheel.GetWheelItem(0).RewardT);
        rig.Wheel.Init();
        _ = new TokenSpawnManager(30, 0);
        rig.Wheel.Init();
        Assert.Equal(RewardType.TOKEN, rig.Wheel.GetWheelItem(0).RewardT);
        Assert.Equal(3, rig.Wheel.GetWheelItem(0).RewardAmount);
    }

    [Fact]
    public void The_panel_refuses_to_close_or_spin_again_while_the_wheel_turns()
    {
        var rig = new WheelRig(new PlayerDataHost().Load());
        var frame = rig.Wheel.GameObject;
        var panel = new GameObject("Panel").AddComponent<PanelSpin>(p =>
        {
            p.parentBG = frame.Transform;
            p.fortuneWheel = rig.Wheel;
        });
        panel.Open();
        // Gives the video tap something to use up, so that an unchanged 1 proves the tap was
        // refused.
        rig.Saved.FreeWatchAdsSpinRemain = 1;
        panel.OnSpinTap();
        Assert.True(rig.Wheel.IsSpining);
        panel.Close();
        // Close and the video tap both come during the spin: the frame stays visible and the
        // allowance stays whole. Once the spin has finished, the same Close works.
        panel.OnWatchAdsTap();
        Assert.True(frame.ActiveSelf);
        Assert.Equal(1, rig.Saved.FreeWatchAdsSpinRemain);
        rig.FinishSpin();
        panel.Close();
        Assert.False(frame.ActiveSelf);
    }
}
