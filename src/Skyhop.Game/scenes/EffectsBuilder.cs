using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The presentation of the game scene: the camera's follow and sky, the level palettes, the pooled effects with
/// the floating labels, and the sound manager.
/// </summary>
public static class EffectsBuilder
{
    /// <summary>Floating labels alive at once: a token pickup, a streak and a landing score overlap at most.</summary>
    const int TextPoolSize = 16;
    const int EffectPoolSize = 6;
    /// <summary>Degrees the camera looks down on the run, enough to show the tops of the blocks.</summary>
    const float ViewPitch = 16f;

    /// <summary>
    /// Fits out the main camera and gives the manager its palettes and camera follows; makes the pools, the label
    /// spawner (returned) and, when the app has none yet, the sound manager.
    /// </summary>
    public static TextMeshSpawner Build(Camera camera, GameManager manager)
    {
        var follow = FitCamera(camera);
        manager.cameraMoves = [follow];
        manager.palettes = LevelPalettes.CreateAll();
        BuildPools();
        var spawner = new GameObject("TextMeshSpawner").AddComponent<TextMeshSpawner>();
        EnsureSoundManager();
        return spawner;
    }

    /// <summary>
    /// The camera's sky, follow and view size. The follow waits disabled until a run starts; the view size is
    /// set at once from the window's shape and again whenever it turns.
    /// </summary>
    public static CameraScript FitCamera(Camera camera)
    {
        var node = camera.GameObject;
        LookDown(node.Transform);
        if (node.GetComponent<SkyGradient>() is null) node.AddComponent<SkyGradient>();
        if (node.GetComponent<BackgroundSwitcher>() is null) node.AddComponent<BackgroundSwitcher>();
        var follow = node.GetComponent<CameraScript>() ?? node.AddComponent<CameraScript>(c => c.Enabled = false);
        follow.camera = camera;
        // The run's plane lies about 30 units in front of the camera and the skyline pillars 44: the haze pales the
        // pillars only, so what can be stood on keeps its full colour.
        camera.FogStart = 34;
        camera.FogEnd = 46;
        camera.FogStrength = 0.6f;
        follow.OnOrientationChanged(Screen.Width < Screen.Height ? 1 : 0);
        if (node.GetComponent<ViewOrientationFit>() is null) node.AddComponent<ViewOrientationFit>();
        return follow;
    }

    // Tilts a level camera down about the point it looks at on the run's plane (x = 0), so the run stays
    // where it was on screen while the tops of the blocks come into view. A camera that already looks down
    // (the game scene's does) is left as it is.
    static void LookDown(Transform view)
    {
        var euler = Rotation.ToEuler(view.Rotation);
        var forward = view.Forward;
        if (MathF.Abs(euler.X) > 0.01f || MathF.Abs(forward.X) < 0.5f) return;
        float distance = view.Position.X / -forward.X;
        var target = view.Position + forward * distance;
        view.Rotation = Rotation.Euler(ViewPitch, euler.Y, euler.Z);
        view.Position = target - view.Forward * distance;
    }

    /// <summary>Makes every effect pool the game takes from; a pool that already exists is kept.</summary>
    public static void BuildPools()
    {
        Make(Constants.POOL_EFFECT_3D_TEXT, EffectTemplates.FloatingText, TextPoolSize);
        Make(Constants.POOL_EFFECT_LAND_JUMP, EffectTemplates.LandingPuff, EffectPoolSize);
        Make(Constants.POOL_EFFECT_DOUBLE_JUMP, EffectTemplates.AirPuff, EffectPoolSize);
        Make(Constants.POOL_EFFECT_DEATH, EffectTemplates.DeathBurst, 2);
        Make(Constants.POOL_EFFECT_AI_DEATH, EffectTemplates.EnemyBurst, EffectPoolSize);
        Make(Constants.POOL_EFFECT_GET_COIN, EffectTemplates.StarBurst, EffectPoolSize);
    }

    static void Make(string name, Func<string, GameObject> template, int size)
    {
        if (!Pool.Has(name)) Pool.Create(name, template(name), size);
    }

    static void EnsureSoundManager()
    {
        if (SoundManager.instance is { IsDestroyed: false }) return;
        // While the scene is built the services made just before have not woken yet: look for them too.
        if (EngineObject.FindObjectOfType<SoundManager>(includeInactive: true) is not null) return;
        new GameObject("SoundManager").AddComponent<SoundManager>();
    }
}
