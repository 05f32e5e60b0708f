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

    /// <summary>An independent copy with the same settings.</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        Unlit = Unlit,
        Emission = Emission,
    };

    public override string ToString() => Name;
}
