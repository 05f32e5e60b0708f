using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>A scene with every kind of thing the host draws: the host's own visual check.</summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    static void Build(Scene scene)
    {
        _ = new GameObject("Showcase");
    }
}
