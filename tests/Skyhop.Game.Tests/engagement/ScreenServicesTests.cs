/*
 * Checks the number formatting, toasts, orientation handling and vibration that the player meets
 * on screen. Tests that need a running scene build a GameSceneHost, advance it by seconds or
 * steps, and read the result from live components such as Toast.Instance. Culture, haptic device
 * and vibration switch are process-wide statics, so the tests that change them put a known value
 * back in a finally block. Toast timing is read from the toast's vertical position, not from a
 * flag.
 */
using System.Globalization;
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.Engagement;

public class ScreenServicesTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-4200, "-4,200")]
    public void NumbersGetGroupSeparatorsAndNoDecimals(int value, string expected)
    {
        // The separator depends on the current culture, so the test pins the invariant one and
        // restores the old one even when the assertion fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, Utility.ChangeThousandsSeparator(value)); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Reads 0 while the toast is fully shown and 150 when it is away. The position is also 150
    /// right after ShowToast, because the slide in starts there.
    /// </summary>
    static float ToastY => Toast.Instance!.toast!.AnchoredPosition.Y;

    [Fact]
    public void ANewerToastReplacesTheShownOneAtOnceAndStaysItsOwnFullTime()
    {
        var game = new GameSceneHost();
        var toast = Toast.Instance!;
        toast.ShowToast("first", 1.5f);
        game.Host.RunSeconds(1f);
        toast.ShowToast("second", 1.5f);
        Assert.Equal(("second", 150f), (toast.textToast!.Text, ToastY));

        // The second toast is now 1.4 s into its 1.5 s, so it must still be in place; 0.45 s
        // later, at 1.85 s, it has left.
        game.Host.RunSeconds(1.4f); // 2.4 s after the first: it would have left by now
        Assert.Equal(0f, ToastY, 1);
        game.Host.RunSeconds(0.45f);
        Assert.Equal(150f, ToastY, 1);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(5f)]
    public void AToastKeepsToRealTimeWhileTheGameIsFrozen(float seconds)
    {
        var game = new GameSceneHost();
        // With the scale at 0 scaled time stands still, so the toast can only leave if it counts
        // unscaled time.
        Time.TimeScale = 0;
        Toast.Instance!.ShowToast("frozen", seconds);
        game.Host.RunSeconds(seconds - 0.1f);
        Assert.Equal(0f, ToastY, 1);
        game.Host.RunSeconds(0.45f);
        Assert.Equal(150f, ToastY, 1);
    }

    [Fact]
    public void ListenersHearOfEachTurnOfTheScreenOnceAndOfPlainResizesNever()
    {
        var game = new GameSceneHost(720, 1280);
        var watcher = GameObject.Find("Canvas")!.GetComponent<OrientationManager>()!;
        var heard = new List<int>();
        watcher.OnOrientationChanged.AddListener(heard.Add);

        // Still taller than wide, so no event. Next, 1280x720 reports 0, 1300x700 stays landscape
        // and is silent, and 720x1280 reports 1, which gives [0, 1].
        game.Host.Resize(700, 1300);
        game.Host.Step(2);
        Assert.Empty(heard);
        game.Host.Resize(1280, 720);
        game.Host.Step(2);
        game.Host.Resize(1300, 700);
        game.Host.Step(2);
        game.Host.Resize(720, 1280);
        game.Host.Step(2);
        Assert.Equal([0, 1], heard);
    }

    [Fact]
    public void PanelsFollowTheTurnOfTheScreen()
    {
        var game = new GameSceneHost(720, 1280);
        var manager = game.Manager;
        var popup = manager.popupContinue!;
        Assert.Equal(1f, popup.popupBg!.Transform.LocalScale.X);
        Assert.False(manager.Inventory!.gridLayout!.FlexibleColumns);

        game.Host.Resize(1280, 720);
        game.Host.Step(2);
        Assert.Equal((0.8f, 210f), (popup.popupBg.Transform.LocalScale.X, popup.poupBgRect!.OffsetMin.Y));
        Assert.True(manager.Inventory.gridLayout.FlexibleColumns);
        var rect = manager.popupCoinDetail!.rect!;
        Assert.Equal((400f, -400f), (rect.OffsetMin.X, rect.OffsetMax.X));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ALandingTicksOnlyWhileVibrationIsOn(bool on, int expected)
    {
        var device = new NoVibrator();
        HapticManager.Device = device;
        HapticManager.isVibrationOn = on;
        try
        {
            HapticManager.Vibrate();
            HapticManager.Vibrate(ImpactFeedback.Heavy);
            // Two calls were made, so the counts are 2 with vibration on and 0 with it off,
            // whichever overload was used.
            Assert.Equal((2 * expected, 2 * expected), (device.TicksAsked, device.DefaultVibrations));
        }
        finally
        {
            HapticManager.Device = new NoVibrator();
            HapticManager.isVibrationOn = true;
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void EachLandingOfTheRunTicksWhenTheStoredSwitchIsOn(int stored, bool ticks)
    {
        var device = new NoVibrator();
        HapticManager.Device = device;
        try
        {
            // The switch is stored before the scene loads, so the game picks it up from Prefs and
            // the test never sets isVibrationOn itself.
            var game = new GameSceneHost(beforeLoad: () => Prefs.SetInt("Vibration", stored));
            game.StartRun();
            // Taken after the run starts, so that only vibrations from the jump and landing below
            // count.
            int before = device.DefaultVibrations;
            game.Hold(0.02f);
            Assert.True(game.RunUntilLanded());
            Assert.Equal(ticks, device.DefaultVibrations > before);
            Assert.Equal(device.TicksAsked, device.DefaultVibrations);
        }
        finally
        {
            HapticManager.Device = new NoVibrator();
            HapticManager.isVibrationOn = true;
        }
    }
}
