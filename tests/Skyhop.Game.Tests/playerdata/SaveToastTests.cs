/*
 * Covers what the player is told about saving: a failure once, a recovery once, and a file
 * unreadable at start as soon as a toast can show it. The tests break the real paths on disk, run
 * frames through Frame, and read the text of the shared toast.
 */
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

        // The marker replaces the shown message, so a second report of the same failure would
        // overwrite it and be noticed.
        Toast.Instance!.textToast!.Text = "seen";
        GameData.Instance.Coin += 1;
        Frame(game);
        Assert.Equal("seen", ToastText);

        // This deletes only an empty folder, and frees the path for the next save.
        Directory.Delete(path);
        GameData.Instance.Coin += 1;
        Frame(game);
        Assert.Equal(SaveStatus.SAVED_AGAIN, ToastText);
        Assert.True(File.Exists(path));
    }

    [Theory]
    [InlineData("data", "playerSave.json", "the save file cannot be read")]
    [InlineData("config", "prefs.json", "the preferences file cannot be read")]
    public void AFileThatCannotBeReadAtStartIsToldOnceTheToastExists(string folder, string name, string reason)
    {
        var game = new GameSceneHost(beforeLoad: () =>
        {
            var options = Runtime.Current.Options;
            var dir = Directory.CreateDirectory(folder == "data" ? options.DataFolder : options.ConfigFolder).FullName;
            var path = Path.Combine(dir, name);
            // A link that points to itself exists but cannot be opened, which differs from a
            // missing file.
            File.CreateSymbolicLink(path, path);
        });
        Frame(game);
        Assert.Equal(SaveStatus.CANNOT_SAVE + reason, ToastText);
    }
}
