using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Initialises the second analytics platform; nothing is ever sent to it.</summary>
public sealed class AnalyticsPlatformService
{
    volatile bool isInit;
    object? app;

    public AnalyticsPlatformService(IAnalyticsPlatform platform)
    {
        // The check may finish on a worker thread; its continuation only stores the application and the flag.
        Ready = platform.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            int status = task.IsCompletedSuccessfully ? task.Result : -1;
            if (status == 0)
            {
                app = platform.DefaultApp;
                isInit = true;
            }
            else Log.Error($"Could not resolve all analytics platform dependencies: {status}");
        }, TaskScheduler.Default);
    }

    public bool IsInit => isInit;
    public object? App => app;
    /// <summary>Completes when the dependency check has been answered.</summary>
    public Task Ready { get; }
}
