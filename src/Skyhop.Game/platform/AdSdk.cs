namespace Skyhop.Game;

/// <summary>The ad network of this app process, installed by the host at start; none means no ads load.</summary>
public static class AdSdk
{
    public static IAdSdk? Current { get; set; }
}
