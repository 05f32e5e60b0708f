using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Reads the level pieces, paints the icons and synthesises the sounds on a worker thread while the host opens its window, so the
/// first scene finds them made. Both are pure work on data of their own; whatever asks for them first on the
/// main thread waits for the worker instead of doing the work twice. A failure is left to that first reader.
/// </summary>
public static class ContentWarmUp
{
    static Task? running;

    /// <summary>Starts the work once per app process; later calls return the same task.</summary>
    public static Task Start() => running ??= Task.Run(Run);

    static void Run()
    {
        try
        {
            GameSprites.Prepare();
            _ = PieceLibrary.All;
            GameSounds.Prepare();
        }
        catch (Exception e)
        {
            // The main thread reads the same content and reports the fault there.
            Log.Warning($"Preparing the game's content ahead failed: {e.Message}");
        }
    }
}
