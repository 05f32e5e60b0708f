using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Reads the level pieces, paints the icons and synthesises the sounds on worker threads while the host opens its window, so the
/// first scene finds them made. All are pure work on data of their own; whatever asks for them first on the
/// main thread waits for the worker instead of doing the work twice. A failure is left to that first reader.
/// </summary>
public static class ContentWarmUp
{
    static Task? running;

    /// <summary>Starts the work once per app process; later calls return the same task.</summary>
    public static Task Start() => running ??= Task.WhenAll(
        // The icons come first: the first scene's set-up registers them. The sounds, the longest job, go alongside.
        Task.Run(() => Prepare(() =>
        {
            GameSprites.Prepare();
            PanelSprites.Prepare();
            _ = PieceLibrary.All;
            // What the game scene paints as it is built (the wheel's disk is the biggest picture).
            WheelSprites.Prepare();
            ShopSprites.Prepare();
        })),
        Task.Run(() => Prepare(GameSounds.Prepare)));

    static void Prepare(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // The main thread reads the same content and reports the fault there.
            Log.Warning($"Preparing the game's content ahead failed: {e.Message}");
        }
    }
}
