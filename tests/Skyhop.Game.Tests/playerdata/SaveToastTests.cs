using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.PlayerData;

public class SaveToastTests
{
    static string ToastText => Toast.Instance!.textToast!.Text;

    // A frame, then the background writer's outcome at once (it would otherwise come with the next frame).
    static void Frame(GameSceneHost game)
    {
        game.Host.Step();
        SaveGameManager.Instance.FlushAndReport();
    }

    [Fact]
    public void AFailingSaveIsToldOnceAndItsRecoveryOnce()
    {
        var game = new GameSceneHost();
        var path = SaveGameManager.saveGamePath;
        File.Delete(path);
        Directory.CreateDirectory(path); // the save file is a folder now

        GameData.Instance.Coin += 1;
        Frame(game);
        Assert.StartsWith(SaveStatus.CANNOT_SAVE, ToastText);

        Toast.Instance!.textToast!.Text = "seen";
        GameData.Instance.Coin += 1;
        Frame(game);
        Assert.Equal("seen", ToastText);

        Directory.Delete(path);
        GameData.Instance.Coin += 1;
        Frame(game);
        Assert.Equal(SaveStatus.SAVED_AGAIN, ToastText);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void ASaveThatCannotBeReadAtStartIsToldOnceTheToastExists()
    {
        var game = new GameSceneHost(beforeLoad: () =>
        {
            var data = Directory.CreateDirectory(Runtime.Current.Options.DataFolder).FullName;
            var path = Path.Combine(data, "playerSave.json");
            File.CreateSymbolicLink(path, path);
        });
        Frame(game);
        Assert.StartsWith(SaveStatus.CANNOT_SAVE, ToastText);
        Assert.Contains("cannot be read", ToastText);
    }
}
