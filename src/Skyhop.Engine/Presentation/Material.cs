namespace Skyhop.Engine;

/// <summary>
/// How a surface looks. Shared by reference: recolouring a material recolours every renderer that uses it
/// (a renderer's <see cref="MeshRenderer.Material"/> gives it a private copy first).
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Drawn in its flat colour, without lighting.</summary>
    public bool Unlit { get; set; }
    /// <summary>Light the surface gives off by itself (black for none).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Width in world units of a flat outline drawn around the surface's silhouette (0 for none).</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Colour of that outline.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>An independent copy with the same settings.</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        Unlit = Unlit,
        Emission = Emission,
        OutlineWidth = OutlineWidth,
        OutlineColor = OutlineColor,
    };

    /// <summary>Takes every setting of another material (this one is then the same as a clone of it).</summary>
    public void CopyFrom(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        Unlit = other.Unlit;
        Emission = other.Emission;
        OutlineWidth = other.OutlineWidth;
        OutlineColor = other.OutlineColor;
    }

    public override string ToString() => Name;
}
