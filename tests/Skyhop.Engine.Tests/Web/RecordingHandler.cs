namespace Skyhop.Engine.Tests.Web;

/// <summary>Keeps the body like the buffer handler and records every hook call.</summary>
public sealed class RecordingHandler : DownloadHandlerBuffer
{
    public List<long> AnnouncedLengths { get; } = new();
    public int Chunks { get; private set; }
    public int Completions { get; private set; }
    /// <summary>Called on every hook (for thread and frame checks).</summary>
    public Action? OnHook { get; set; }
    /// <summary>Answer ReceiveData gives: false stops the body.</summary>
    public Func<int, bool> KeepReceiving { get; set; } = _ => true;
    public Exception? ThrowOnData { get; set; }

    public override void ReceiveContentLength(long length)
    {
        OnHook?.Invoke();
        AnnouncedLengths.Add(length);
        base.ReceiveContentLength(length);
    }

    public override bool ReceiveData(ReadOnlySpan<byte> chunk)
    {
        OnHook?.Invoke();
        if (ThrowOnData is not null) throw ThrowOnData;
        Chunks++;
        base.ReceiveData(chunk);
        return KeepReceiving(Chunks);
    }

    public override void CompleteContent()
    {
        OnHook?.Invoke();
        Completions++;
    }
}
