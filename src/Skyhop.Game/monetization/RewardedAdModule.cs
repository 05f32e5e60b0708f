namespace Skyhop.Game;

/// <summary>
/// Rewarded videos: keeps one loaded, retries failed loads after 12 × n² seconds, and passes the
/// outcome of a shown video to the callbacks of the caller that asked for it.
/// </summary>
public sealed class RewardedAdModule
{
    const float RetryStep = 12f;

    readonly AdsService service;
    readonly Action onFailedToLoad, onClosed, onSucceeded, onFailed;
    public Action? OnRewardedAdsCompleted;
    public Action? OnRewardAdsFailed;
    public int rewardedVideoRequestFailedCounter;
    public float loadRewardedVideoTimer;

    public RewardedAdModule(AdsService service)
    {
        this.service = service;
        onFailedToLoad = OnFailedToLoad;
        onClosed = OnClosed;
        onSucceeded = () => OnRewardedAdsCompleted?.Invoke();
        onFailed = OnFailedToPlay;
        service.OnRewardVideoFailedToLoad.Add(onFailedToLoad);
        service.OnRewardVideoClosed.Add(onClosed);
        service.OnRewardedVideoAdDidSucceed.Add(onSucceeded);
        service.OnRewardVideoFailed.Add(onFailed);
        service.RequestRewardedVideo();
    }

    public bool IsReady => service.IsRewardedVideoAvailable();

    /// <summary>
    /// Shows a video: the pair becomes the current callbacks when it shows; otherwise
    /// <paramref name="onFailed"/> runs at once and the current pair stays.
    /// </summary>
    public void RequestShowRewardedAds(Action onComplete, Action onFailed)
    {
        if (service.ShowRewardedVideo())
        {
            OnRewardedAdsCompleted = onComplete;
            OnRewardAdsFailed = onFailed;
        }
        else onFailed();
    }

    /// <summary>Counts the retry timer down in real time and asks again when it runs out.</summary>
    public void Step(float unscaledDeltaTime)
    {
        if (loadRewardedVideoTimer <= 0) return;
        loadRewardedVideoTimer -= unscaledDeltaTime;
        if (loadRewardedVideoTimer <= 0) service.RequestRewardedVideo();
    }

    void OnFailedToLoad()
    {
        rewardedVideoRequestFailedCounter++;
        loadRewardedVideoTimer = RetryStep * rewardedVideoRequestFailedCounter * rewardedVideoRequestFailedCounter;
    }

    // A video that failed to play used up the loaded one: the next is asked for at once, or every later
    // request would fail until some other video closed.
    void OnFailedToPlay()
    {
        OnRewardAdsFailed?.Invoke();
        service.RequestRewardedVideo();
    }

    void OnClosed()
    {
        rewardedVideoRequestFailedCounter = 0;
        loadRewardedVideoTimer = 0;
        service.RequestRewardedVideo();
    }

    /// <summary>Takes the module's handlers off the service's lists.</summary>
    public void Dispose()
    {
        service.OnRewardVideoFailedToLoad.Remove(onFailedToLoad);
        service.OnRewardVideoClosed.Remove(onClosed);
        service.OnRewardedVideoAdDidSucceed.Remove(onSucceeded);
        service.OnRewardVideoFailed.Remove(onFailed);
    }
}
