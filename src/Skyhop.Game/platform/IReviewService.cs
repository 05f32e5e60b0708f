namespace Skyhop.Game;

/// <summary>An asynchronous step of the review service: done or not, and its error or result once done.</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; private set; }
    /// <summary>The service's error; null when the step succeeded.</summary>
    public string? Error { get; private set; }
    public T? Result { get; private set; }

    public void Complete(T result)
    {
        if (IsDone) return;
        Result = result;
        IsDone = true;
    }

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = string.IsNullOrEmpty(error) ? "unknown error" : error;
        IsDone = true;
    }
}

/// <summary>The in-app review service: ask for a review flow, then launch it with what the request gave.</summary>
public interface IReviewService
{
    ReviewOperation<object> RequestReviewFlow();
    /// <summary>Completes when the flow is over; its result says nothing about whether the player rated.</summary>
    ReviewOperation<bool> LaunchReviewFlow(object reviewInfo);
}
