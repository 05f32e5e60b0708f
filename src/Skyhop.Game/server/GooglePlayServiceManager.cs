namespace Skyhop.Game;

/// <summary>The phone's game-services sign-in, made once per app run; the desktop has no such platform, so it signs in to nothing.</summary>
public sealed class GooglePlayServiceManager
{
    public static GooglePlayServiceManager? googlePlayMgr;

    public GooglePlayServiceManager()
    {
        googlePlayMgr = this;
        Init();
        SignInGooglePlay();
    }

    public static void EnsureCreated() => _ = googlePlayMgr ?? new GooglePlayServiceManager();

    public void Init() { }

    public void SignInGooglePlay() { }
}
