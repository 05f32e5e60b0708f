using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Opens the game scene without the loading scene: makes the app-wide services that the loading scene
/// would have made and plays as a guest with the data kept on this machine.
/// </summary>
public static class DirectStart
{
    /// <summary>Makes whatever is missing; does nothing once the services exist.</summary>
    public static void EnsureServices()
    {
        if (LivesSystem.instance is null || LivesSystem.instance.IsDestroyed)
        {
            var services = new GameObject("AppServices");
            LivesSystem.instance = services.AddComponent<LivesSystem>();
            if (APIManager.Instance is null || APIManager.Instance.IsDestroyed) services.AddComponent<APIManager>();
            if (LoginService.Instance is null || LoginService.Instance.IsDestroyed) services.AddComponent<LoginService>();
            services.AddComponent<TrackingManager>();
            services.AddComponent<ReviewController>();
            services.AddComponent<AdsManager>();
            services.AddComponent<SoundManager>();
            EngineObject.DontDestroyOnLoad(services);
        }
        TokenSpawnManager.Instance ??= new TokenSpawnManager(Constants.DEFAULT_PERCENT_APPEAR_PURPLE_TOKEN, Constants.DEFAULT_PERCENT_APPEAR_YELLOW_TOKEN);
    }
}
