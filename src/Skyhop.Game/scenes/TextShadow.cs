using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Keeps a shadow label showing the same text as the label it lies under.</summary>
public class TextShadow : Component
{
    public Label? source;
    Label? own;

    protected override void Awake() => own = GetComponent<Label>();

    protected override void LateUpdate()
    {
        if (source is null || own is null) return;
        own.Enabled = source.IsActiveAndEnabled;
        own.ShowTextOf(source);
        own.FontSize = source.FontSize;
        own.Alpha = source.Alpha;
    }
}
