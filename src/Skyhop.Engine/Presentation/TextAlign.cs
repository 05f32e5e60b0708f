namespace Skyhop.Engine;

/// <summary>Where text sits in its box: nine ways, row by row from the top left.</summary>
public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
