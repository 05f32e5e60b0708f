/*
 * Composes the boot screen in one call: services first, then a canvas with its labels and toast,
 * and last the LoadingManager, which is handed the objects it works on.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The loading scene "LoadingScene": the app-wide services, the animated loading label, the version and the boot flow.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        DirectStart.EnsureServices();
        var canvas = UiBuilder.Canvas("LoadingCanvas");
        canvas.GameObject.AddComponent<CanvasOrientationFit>();
        UiBuilder.Panel(canvas, "Background", SceneStyle.Violet);
        UiParts.ShadowedLabel(canvas, "Title", "SKYHOP", 180, SceneStyle.Cream, new Vector2(900, 240), UiAnchor.Center, new Vector2(0, 160));
        UiBuilder.Label(canvas, "LoadingText", "LOADING ", SceneStyle.BigTextSize, Color.White, TextAlign.Center, new Vector2(700, 120),
            UiAnchor.Center, new Vector2(0, -80)).GameObject.AddComponent<TextAnimation>();
        // Starts with empty text; the reference is kept so that LoadingManager can be given it as
        // versionTxt below.
        var version = UiBuilder.Label(canvas, "Version", "", SceneStyle.SmallTextSize, Color.White.WithAlpha(0.8f), TextAlign.Center,
            new Vector2(400, 70), UiAnchor.Bottom, new Vector2(0, 60));
        DialogBuilder.Toast(canvas);
        // Comes last because its setup callback captures the version label and the canvas object,
        // so both must already exist.
        new GameObject("LoadingManager").AddComponent<LoadingManager>(m =>
        {
            m.versionTxt = version;
            m.screen = canvas.GameObject;
        });
    }
}
