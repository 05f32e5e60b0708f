namespace Skyhop.Engine;

/// <summary>The sounds that are playing, for the host's audio device to mix.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(Runtime runtime) { }
}
