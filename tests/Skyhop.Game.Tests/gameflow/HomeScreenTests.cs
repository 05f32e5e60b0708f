using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class HomeScreenTests
{
    [Fact]
    public void TheGearOpensTheSwitchesAndClosesThemAgain()
    {
        var game = new GameSceneHost();
        Assert.False(game.Host.TryClick("Music"));

        game.Click("Settings");
        game.Host.RunSeconds(0.5f);
        Assert.True(game.Host.TryClick("Music"));

        game.Click("Settings");
        game.Host.RunSeconds(0.5f);
        Assert.False(game.Host.TryClick("Vibration"));
    }

    [Theory]
    [InlineData("Music", "Music")]
    [InlineData("Sfx", "SFX")]
    [InlineData("Vibration", "Vibration")]
    public void EachSwitchFlipsItsStoredSettingAndItsIcon(string button, string key)
    {
        var game = new GameSceneHost();
        game.Click("Settings");
        game.Host.RunSeconds(0.5f);
        var image = game.Host.Runtime.Ui.ControlAt(ClickPoint(game, button))!.GetComponent<Button>()!.TargetGraphic!;
        Assert.Equal(1, Prefs.GetInt(key));
        var onSprite = image.Sprite;

        game.Click(button);
        Assert.Equal(0, Prefs.GetInt(key));
        Assert.NotEqual(onSprite, image.Sprite);

        game.Click(button);
        Assert.Equal(1, Prefs.GetInt(key));
        Assert.Equal(onSprite, image.Sprite);
    }

    static System.Numerics.Vector2 ClickPoint(GameSceneHost game, string name)
    {
        Assert.True(game.Host.Runtime.Ui.TryGetClickPoint(name, out var point));
        return point;
    }
}
