using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Tells the player when progress stops reaching the disk ("Progress can't be saved: …"), once, and
/// once more when it does again; the log gets the same two lines. A message that comes before the
/// toast exists (a problem found while loading) waits for the first frame that has one.
/// </summary>
public sealed class SaveStatus
{
    public const string CANNOT_SAVE = "Progress can't be saved: ";
    public const string SAVED_AGAIN = "Progress is saved again";
    const float ToastSeconds = 4f;

    string? pendingToast;

    /// <summary>Why progress is not reaching the disk now; null while it is.</summary>
    public string? Problem { get; private set; }

    /// <summary>The outcome of a save (or of a load that decides whether saving is possible): null for success.</summary>
    public void Report(string? problem)
    {
        if (problem is null)
        {
            if (Problem is null) return;
            Problem = null;
            Log.Info("Progress is saved again.");
            Show(SAVED_AGAIN);
            return;
        }
        if (Problem is not null) return;
        Problem = problem;
        Log.Error(CANNOT_SAVE + problem);
        Show(CANNOT_SAVE + problem);
    }

    /// <summary>Shows a message that waited for the toast; called every frame.</summary>
    public void ShowPending()
    {
        if (pendingToast is not null) Show(pendingToast);
    }

    void Show(string text)
    {
        var toast = Toast.Instance;
        if (toast is null || toast.IsDestroyed || toast.toast is null)
        {
            pendingToast = text;
            return;
        }
        pendingToast = null;
        toast.ShowToast(text, ToastSeconds);
    }
}
