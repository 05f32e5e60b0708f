/*
 * Plays the fortune wheel from the home screen through one free spin, in a landscape and a
 * portrait window. The test clicks controls by name, steps the host so that animations can finish,
 * and reads PanelSpin.instance and GameData.Instance for the outcome. The badge must be there
 * before the spin and gone after it.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.Engagement;

public class SpinPanelTests
{
    /// <summary>
    /// Inactive objects are included because the badge and button rows are looked up whether or not
    /// they are showing; First throws if the name is missing.
    /// </summary>
    static GameObject Find(string name) =>
        EngineObject.FindObjectsOfType<Transform>(includeInactive: true).First(t => t.GameObject.Name == name).GameObject;

    [Theory]
    [InlineData(1280, 720, "LandscapeButtons")]
    [InlineData(540, 960, "PortraitButtons")]
    public void The_home_wheel_button_opens_the_wheel_and_its_badge_goes_once_the_free_spin_is_used(int width, int height, string shown)
    {
        var game = new GameSceneHost(width, height);
        game.Host.Step(40);
        var badge = Find("WheelBadge");
        Assert.True(badge.ActiveSelf);

        game.Click("Wheel");
        game.Host.Step(30);
        var frame = PanelSpin.instance!.parentBG!.GameObject;
        Assert.True(frame.ActiveSelf);
        Assert.True(Find(shown).ActiveSelf);
        Assert.Equal(shown == "PortraitButtons" ? 1f : 0.8f, PanelSpin.instance.parentBG.LocalScale.X);

        // Hearts are summed over both stores, so a heart prize counts wherever it lands.
        int hearts = GameData.Instance.Heart + GameData.Instance.InventoryHeart, coins = GameData.Instance.Coin;
        game.Click("FreeSpin");
        game.Host.Step(5);
        Assert.True(PanelSpin.instance.fortuneWheel!.IsSpining);
        // A close click during the spin must be ignored; the same click works once the wheel has
        // stopped.
        game.Click("CloseSpin");
        Assert.True(frame.ActiveSelf);
        Assert.True(game.Host.RunUntil(() => !PanelSpin.instance.fortuneWheel.IsSpining, 60 * 20));
        game.Host.Step(40);

        Assert.True(GameData.Instance.Heart + GameData.Instance.InventoryHeart > hearts || GameData.Instance.Coin > coins);
        Assert.False(badge.ActiveSelf);
        game.Click("CloseSpin");
        Assert.False(frame.ActiveSelf);
    }
}
