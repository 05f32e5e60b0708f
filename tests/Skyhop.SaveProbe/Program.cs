// Plays a guest who changes the saved record in every frame, as fast as frames run, until killed.
// Usage: Skyhop.SaveProbe DATA_FOLDER CONFIG_FOLDER
// Prints "loaded N" once the save has been read (N = the best level it holds), then "saved N" each time
// a save handed over at the end of a frame is on disk (written by the background writer; it may skip
// saves that a newer one replaced before they were written). Log lines go to standard error.
using Skyhop.Engine;
using Skyhop.Game;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Skyhop.SaveProbe DATA_FOLDER CONFIG_FOLDER");
    return 2;
}

Log.Sink = (level, message) => Console.Error.WriteLine($"[{level}] {message}");
LoginService.CurLoginServiceType = LoginServiceType.GUEST;
var host = new HeadlessHost(scenes => scenes.Register("Game", _ =>
{
    new GameObject("APIManager").AddComponent<APIManager>();
    new GameObject("Saver").AddComponent<EndOfFrameSaver>();
}), new RuntimeOptions { DataFolder = args[0], ConfigFolder = args[1] });
host.LoadScene("Game");

var data = GameData.Instance;
data.SetStartTime(DateTime.UtcNow);
SaveGameManager.Instance.DoLoadSavedGame(LoginServiceType.GUEST);
Console.WriteLine($"loaded {data.HighScore}");
SaveGameManager.Instance.GuestSaveWritten += text =>
    Console.WriteLine($"saved {PlayerSavePack.FromSaveText(text).SaveData.HighScore}");
while (true)
{
    data.HighScore++;
    host.Step();
}

/// <summary>The save store's end-of-frame step, as the game session manager calls it.</summary>
sealed class EndOfFrameSaver : Component
{
    protected override void LateUpdate() => SaveGameManager.Instance.OnEndOfFrame();
}
