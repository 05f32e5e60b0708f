namespace Skyhop.Engine;

/// <summary>A request in flight: yield it from a routine to resume once the request is done.</summary>
public sealed class WebRequestOperation : CustomYieldInstruction
{
    Action<WebRequestOperation>? completed;

    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }
    public bool IsDone => Request.IsDone;
    public override bool KeepWaiting => !Request.IsDone;

    /// <summary>Raised once on the main thread when the request is done; a handler added afterwards runs at once.</summary>
    public event Action<WebRequestOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) Call(value);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void RaiseCompleted()
    {
        var handlers = completed;
        completed = null;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList()) Call((Action<WebRequestOperation>)handler);
    }

    void Call(Action<WebRequestOperation> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Error($"Completion of {Request.Method} {Request.Url} failed: {e}"); }
    }
}
