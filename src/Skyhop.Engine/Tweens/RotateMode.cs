namespace Skyhop.Engine;

/// <summary>How a rotation tween reads the Euler angles it is given.</summary>
public enum RotateMode
{
    /// <summary>Each axis turns the short way to the given angle.</summary>
    Shortest,
    /// <summary>Each axis turns from its current angle (0..360) to the given one as written, so -360 is a full turn back.</summary>
    Beyond360,
    /// <summary>The angles are added to the current ones: (0, 0, -360) is one full turn from wherever it is.</summary>
    Add,
}
