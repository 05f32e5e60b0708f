namespace Skyhop.Game;

/// <summary>The banner: show, hide and destroy through the service.</summary>
public sealed class BannerAdModule
{
    readonly AdsService service;

    public BannerAdModule(AdsService service) => this.service = service;

    public void Show() => service.ShowBanner();

    public void Hide() => service.HideBanner();

    /// <summary>Destroys the loaded banner (the module is being dropped).</summary>
    public void Dispose() => service.DestroyBanner();
}
