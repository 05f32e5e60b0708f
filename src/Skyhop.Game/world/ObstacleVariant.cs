namespace Skyhop.Game;

/// <summary>One way a piece can be shown: no obstacle, or one of its optional obstacles (spikes at either end of their range).</summary>
public enum ObstacleVariant { None, SpikesNear, SpikesFar, Movement, Rotate }
