namespace Skyhop.Game;

/// <summary>
/// A listener's pair of calls on the hearts' refill countdown, made once so that the same delegates that
/// subscribed are the ones that unsubscribe.
/// </summary>
sealed class LivesCountdownLink(Action<TimeSpan, int> updated, Action<int> finished)
{
    public void Subscribe() => LivesSystem.instance?.Subscribe(updated, finished);

    public void Unsubscribe() => LivesSystem.instance?.Unsubscribe(updated, finished);
}
