using System.Numerics;

namespace Skyhop.Engine;

/// <summary>One laid-out line of a label: a range of its text, its width and its top-left corner, in screen pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width, Vector2 Position);
