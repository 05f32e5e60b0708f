using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A small idle motion that draws the eye to something the player must use: the object bobs up and down about
/// where it was placed and breathes a little in height. It has no collider, so play is the same. Its pose is a
/// function of game time, so on a sleeping piece it needs no calls.
/// </summary>
public class IdleBob : Component, IPieceMotion
{
    /// <summary>How far it rises and sinks, in world units.</summary>
    public float height = 0.15f;
    /// <summary>Bobs per second.</summary>
    public float rate = 1.5f;
    /// <summary>Share of its height it grows and shrinks by.</summary>
    public float breathe;
    Vector3 home;
    Vector3 size;

    protected override void Awake()
    {
        home = Transform.LocalPosition;
        size = Transform.LocalScale;
    }

    protected override void Update() => Place();

    /// <inheritdoc />
    public void CatchUp() => Place();

    void Place()
    {
        float wave = MathF.Sin(Time.GameTime * rate * 2f * MathF.PI);
        Transform.LocalPosition = home + new Vector3(0, height * wave, 0);
        if (breathe != 0) Transform.LocalScale = new Vector3(size.X, size.Y * (1f + breathe * wave), size.Z);
    }
}
