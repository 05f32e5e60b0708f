namespace Skyhop.Engine;

/// <summary>Draws a unit shape (<see cref="MeshShape"/>) scaled by the transform, in a material, while enabled.</summary>
public sealed class MeshRenderer : Component
{
    Material material = new("Default");
    bool ownsMaterial = true;

    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>The material as shared with other renderers: changing it changes them all.</summary>
    public Material SharedMaterial
    {
        get => material;
        set
        {
            material = value ?? throw new ArgumentNullException(nameof(value));
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the shared one is copied on first access, so changes stay here.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                material = material.Clone(material.Name + " (Instance)");
                ownsMaterial = true;
            }
            return material;
        }
        set
        {
            material = value ?? throw new ArgumentNullException(nameof(value));
            ownsMaterial = true;
        }
    }

    public bool CastShadows { get; set; } = true;

    protected internal override void OnEnable()
    {
        if (!Dormant) Runtime.Current.Presentation.Add(this);
    }

    protected internal override void OnDisable() => Runtime.Current.Presentation.Remove(this);

    // A dormant renderer (far from the player, out of view) leaves the drawn list, so drawing costs what is near.
    protected internal override void OnDormantChanged()
    {
        if (Dormant) Runtime.Current.Presentation.Remove(this);
        else Runtime.Current.Presentation.Add(this);
    }

    // A copy shares the template's material until it asks for its own.
    protected internal override void OnCloned() => ownsMaterial = false;
}
