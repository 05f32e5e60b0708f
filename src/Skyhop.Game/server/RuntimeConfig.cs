namespace Skyhop.Game;

/// <summary>The text resource "runtime-config" shipped with the build.</summary>
public sealed class RuntimeConfig
{
    public string game_version = "";
}
