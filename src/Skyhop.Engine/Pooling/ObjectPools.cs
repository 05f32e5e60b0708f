namespace Skyhop.Engine;

/// <summary>Named pools of ready-made copies of templates.</summary>
public sealed class ObjectPools
{
    internal ObjectPools(Runtime runtime) { }
}
