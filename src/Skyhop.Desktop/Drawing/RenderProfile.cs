namespace Skyhop.Desktop;

/// <summary>
/// How much drawing work a frame may cost. <see cref="Full"/> is the picture as made; <see cref="Light"/> is for
/// renderers that rasterise on the processor: the world is drawn at a lower resolution and scaled up by the edge
/// filter's pass, with a smaller shadow map, while the UI stays at the window's full resolution.
/// </summary>
public enum RenderProfile
{
    Full,
    Light,
}
