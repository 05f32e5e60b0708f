namespace Skyhop.Engine;

/// <summary>Moves bodies and resolves contacts once per physics step.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Runtime runtime) { }

    /// <summary>Gravity in units per second squared.</summary>
    public System.Numerics.Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal void Step(float dt) { }
}
