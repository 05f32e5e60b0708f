using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The game scene "Main_Update", composed in code: the services it needs, the camera and sky, the
/// character, the session manager, the level, the effects and the screens over them.
/// </summary>
/// <remarks>
/// The world is seen from the side: the run goes along +Z, which is the screen's right; the camera sits
/// on +X looking back along −X. One unit is the character's size.
/// </remarks>
public static class MainScene
{
    // ---- tuning: how the run feels ----
    // Run speed factor: the character moves speed²/100 = 6.25 units (character widths) a second,
    // quick enough to feel like a run, slow enough to read the next gap a second ahead.
    const float RunSpeed = 25f;
    // First step of a jump: the fall is zeroed and one 0.02 s physics step of force 750 gives 15 units/s up.
    // A tap alone rises about 2.1 units (two character heights) and lands 0.58 s later, 3.6 units on.
    const float JumpForce = 7.5f;
    // Every further step of the hold pushes with 20 units/s², so holding fights 40 % of gravity: a hold of
    // 0.2 s rises 2.9 units, a full hold 3.4 units and lands within 0.95 s, 5.9 units on; plainly higher than a tap.
    const float JumpForceFilling = 0.2f;
    // Mass 1 keeps the forces above in plain units/s.
    const float CharacterMass = 1f;
    // Strong gravity makes the jumps snappy and the falls decisive; a mid-air jump zeroes a late fall
    // and gives the full 15 units/s again, and a wall jump (1.3 × the first step) climbs 3.8 units.
    const float Gravity = 50f;

    // ---- where things are ----
    static readonly Vector3 StartPosition = new(0, 0.5f, 0);
    // The camera keeps this offset from the character on the run axis; its height stays where it is.
    // It looks down a little, so the tops of the blocks show and the level reads as 3D; from this
    // height the character stands a little below the middle of the screen, with room above for jumps.
    static readonly Vector3 CameraPosition = new(30, 11.2f, 5);
    const float CameraPitch = 15;
    const float LandscapeViewSize = 10;

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        EnsureAppServices();
        Runtime.Current.Physics.Gravity = new Vector3(0, -Gravity, 0);

        var camera = BuildCamera();
        var character = BuildCharacter();
        var manager = BuildManager(camera, character);
        manager.adMixContainer = AdBoardsBuilder.Ensure();

        // The level: the generated chain of pieces (rule tests swap in the hand-built level through its layout hook).
        float levelLength = WorldBuilder.Build(manager);

        // Effects, pools and floating texts, then the streak counter.
        var labels = EffectsBuilder.Build(camera, manager);
        BuildStreakCounter(camera, manager);

        var canvas = BuildScreens(manager, levelLength);
        // Floating words stop rising under the top bar's pills and the level bar.
        labels.keepBelow = [.. KeepLabelsBelow(canvas)];
        // The heart, continue and inventory panels, then the yes/no dialog, the busy overlay and the toast.
        PanelsBuilder.Build(canvas, manager);
        ShopBuilder.Build(canvas);
        manager.panelLogin = LoginPanelBuilder.Build(canvas, canvas.GetComponent<OrientationManager>()!);
        RankingPanelBuilder.Build(canvas, canvas.GetComponent<OrientationManager>()!);
        manager.panelYesNo = DialogBuilder.YesNo(canvas);
        EngagementDialogsBuilder.Build(canvas);
        manager.loadingPanel = DialogBuilder.Loading(canvas);
        DialogBuilder.Toast(canvas);
        SafeAreaRoot.Wrap(canvas).GameObject.AddComponent<BannerSpace>();
    }

    // Opened straight from a host (no loading scene): the app-wide services and a guest's data.
    static void EnsureAppServices()
    {
        DirectStart.EnsureServices();
        var store = SaveGameManager.Instance;
        if (!store.HasData) store.DoLoadSavedGame(LoginService.CurLoginServiceType);
    }

    // ---- camera and sky ----

    static Camera BuildCamera()
    {
        var node = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        node.Transform.Position = CameraPosition;
        node.Transform.Rotation = Rotation.Euler(CameraPitch, -90, 0);
        var camera = node.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = LandscapeViewSize;
        });
        node.AddComponent<SkyGradient>();
        node.AddComponent<BackgroundSwitcher>();
        // The follow starts with the run (the session manager enables it), so it takes its offset from the start.
        node.AddComponent<CameraScript>(c =>
        {
            c.camera = camera;
            c.Enabled = false;
        });
        node.AddComponent<ViewOrientationFit>();
        return camera;
    }

    // ---- the character ----

    static Player BuildCharacter()
    {
        var node = new GameObject("Player") { Tag = "Player" };
        node.Transform.Position = StartPosition;
        node.AddComponent<Rigidbody>(b =>
        {
            b.Mass = CharacterMass;
            b.FreezeRotation = true;
        });
        node.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.9f, 1f, 0.9f));
        var trail = node.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.3f;
            t.StartWidth = 0.55f;
            t.EndWidth = 0.05f;
            t.Color = Color.White.WithAlpha(0.55f);
        });

        var trailPuffs = Effect(node.Transform, "TrailParticle", new Vector3(0, -0.4f, -0.4f), e =>
        {
            e.Loop = true;
            e.PlayOnAwake = false;
            e.EmissionRate = 14;
            e.StartSize = 0.18f;
            e.StartSpeed = 0.6f;
            e.Lifetime = 0.45f;
            e.Spread = 60;
            e.EndSizeScale = 0.2f;
            e.StartColor = Color.White.WithAlpha(0.8f);
        });
        var doubleJumpPuff = Effect(node.Transform, "DoubleJumpParticle", new Vector3(0, -0.5f, 0), e =>
        {
            e.PlayOnAwake = false;
            e.BurstCount = 14;
            e.EmissionRate = 0;
            e.Duration = 0.1f;
            e.StartSize = 0.3f;
            e.StartSpeed = 3.5f;
            e.Lifetime = 0.4f;
            e.Spread = 180;
            e.Shape = ParticleShape.Sphere;
            e.EndSizeScale = 0.1f;
            e.StartColor = SceneStyle.Cream;
        });
        var landPuff = Effect(node.Transform, "LandParticle", new Vector3(0, -0.5f, 0), e =>
        {
            e.PlayOnAwake = false;
            e.BurstCount = 10;
            e.EmissionRate = 0;
            e.Duration = 0.1f;
            e.StartSize = 0.22f;
            e.StartSpeed = 2.5f;
            e.Lifetime = 0.3f;
            e.Spread = 80;
            e.EndSizeScale = 0.2f;
            e.StartColor = Color.White.WithAlpha(0.9f);
        });

        var player = node.AddComponent<Player>(p =>
        {
            p.speed = RunSpeed;
            p.jumpForce = JumpForce;
            p.originalJumpForce = JumpForce;
            p.jumpForceFilling = JumpForceFilling;
            p.modelTemplates = CharacterModels.CreateTemplates();
            p.trail = trail;
            p.trailParticle = trailPuffs;
            p.doubleJumpParticle = doubleJumpPuff;
            p.landParticle = landPuff;
        });
        node.AddComponent<HomeStand>();
        return player;
    }

    static ParticleEffect Effect(Transform parent, string name, Vector3 localPosition, Action<ParticleEffect> configure)
    {
        var node = new GameObject(name, parent);
        node.Transform.LocalPosition = localPosition;
        return node.AddComponent(configure);
    }

    // ---- the session manager ----

    static GameManager BuildManager(Camera camera, Player character)
    {
        var node = new GameObject("GameManager");
        var blocks = new Material("Blocks", Color.FromHex("#5B5F97"));
        var backgroundBlocks = new Material("BackgroundBlocks", Color.FromHex("#B8B8D1"));
        return node.AddComponent<GameManager>(m =>
        {
            m.player = character.GameObject;
            m.cameraMoves = [camera.GetComponent<CameraScript>()!];
            m.blockMaterial = blocks;
            m.backgroundBlockMaterial = backgroundBlocks;
            m.tokenMaterials = [new Material("YellowToken", SceneStyle.Sunny), new Material("PurpleToken", SceneStyle.Violet)];
            m.streakPartifleSystemColors = StreakColors;
        });
    }

    // One colour per streak step from 1 to 8 (index 0 unused), warming from sky blue to hot pink.
    static readonly Color[] StreakColors =
    [
        Color.White, Color.FromHex("#4CC9F0"), Color.FromHex("#4895EF"), Color.FromHex("#4361EE"), Color.FromHex("#7209B7"),
        Color.FromHex("#B5179E"), Color.FromHex("#F72585"), Color.FromHex("#FF9E00"), Color.FromHex("#FFD60A"),
    ];

    // ---- the streak counter ----

    // The streak counter hangs in the sky above the run, in front of the camera, with its sparkles behind it.
    static void BuildStreakCounter(Camera camera, GameManager manager)
    {
        var holder = new GameObject("Streak", camera.Transform);
        var fit = camera.GetComponent<ViewOrientationFit>()!;
        fit.streakHolder = holder.Transform;
        holder.Transform.LocalPosition = Screen.Width < Screen.Height ? fit.portraitStreakPosition : fit.landscapeStreakPosition;

        var sparkles = new GameObject("StreakParticles", holder.Transform);
        sparkles.Transform.LocalPosition = new Vector3(0, 0, 1);
        sparkles.Transform.LocalRotation = Rotation.Euler(-90, 0, 0);
        manager.streakPartifleSystem = sparkles.AddComponent<ParticleEffect>(e =>
        {
            e.Loop = true;
            e.EmissionRate = 30;
            e.StartSize = 1f;
            e.StartSpeed = 2.5f;
            e.Lifetime = 0.6f;
            e.Spread = 180;
            e.Radius = 0.6f;
            e.Shape = ParticleShape.Sphere;
            e.EndSizeScale = 0.1f;
        });
        sparkles.SetActive(false);

        // The counter's font size runs from 0 to 300; the holder's scale makes 300 about two and a half units.
        var text = new GameObject("StreakText", holder.Transform);
        text.Transform.LocalScale = new Vector3(0.008f);
        manager.streakText = text.AddComponent<TextLabel3D>(t =>
        {
            t.FontSize = 0;
            t.Color = Color.White;
        });
        text.SetActive(false);
    }

    // ---- screens ----

    static IEnumerable<UiRect> KeepLabelsBelow(Canvas canvas)
    {
        foreach (var name in new[] { "Hearts", "Best", "Coins", "Progress" })
            if (FindRect(canvas.Transform, name) is { } rect) yield return rect;
    }

    static UiRect? FindRect(Transform root, string name)
    {
        if (root.GameObject.Name == name) return root.GameObject.GetComponent<UiRect>();
        for (int i = 0; i < root.ChildCount; i++)
            if (FindRect(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    static Canvas BuildScreens(GameManager manager, float levelLength)
    {
        var canvas = UiBuilder.Canvas("Canvas");
        canvas.GameObject.AddComponent<CanvasOrientationFit>();

        TopBarBuilder.Build(canvas, manager);
        var home = HomeScreenBuilder.Build(canvas, manager);
        var hud = RunHudBuilder.Build(canvas, manager);
        var progress = canvas.GetComponentInChildren<ProgressSlider>(includeInactive: true);
        if (progress is not null) progress.maximumProgress = levelLength;

        manager.objectsToDisableOnStartGame = [home];
        manager.objectsToEnableOnStartGame = [hud];
        manager.objectsToDisableOnRespawn = [home];
        manager.objectsToEnableOnRespawn = [hud];
        return canvas;
    }
}
