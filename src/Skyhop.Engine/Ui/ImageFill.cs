namespace Skyhop.Engine;

/// <summary>How much of an image is drawn: all of it, a part from the left, or a clockwise sweep from the top.</summary>
public enum ImageFill { None, Horizontal, Radial }
