namespace Skyhop.Engine;

/// <summary>
/// One running game: its clock, input, scenes, physics, routines, tweens, pools, UI and audio, and
/// the frame loop that drives them. A host creates it and calls <see cref="RunFrame"/> once per frame.
/// </summary>
/// <remarks>
/// The frame, in order:
/// <list type="number">
/// <item>Input reported since the last frame is latched (a press and a release inside the frame both count); UI controls see it.</item>
/// <item>Physics steps at a fixed 0.02 s while the accumulated scaled time allows (none while the time scale is 0):
/// each step runs the physics-step calls, moves bodies, resolves contacts, then raises trigger and collision calls.</item>
/// <item>Per-frame calls (a component's start call comes before its first physics-step or per-frame call).</item>
/// <item>Work posted from other threads runs; routines waiting on a frame, on seconds or on a condition resume;
/// delayed calls fire; tweens advance (scaled or unscaled).</item>
/// <item>After-frame calls.</item>
/// <item>Animators, trails, particles and cloth advance (scaled time); sounds advance (unscaled time).</item>
/// <item>The host draws.</item>
/// <item>Routines waiting for the end of the frame resume; destroyed objects go; a scene load asked for happens;
/// changed preferences are written.</item>
/// </list>
/// </remarks>
public sealed class Runtime
{
    static Runtime? current;

    readonly ComponentSet updates = new(1);
    readonly ComponentSet lateUpdates = new(2);
    readonly ComponentSet fixedUpdates = new(4);
    List<ComponentSet.Entry> pendingStarts = new();
    List<ComponentSet.Entry> startsRunning = new();
    readonly List<EngineObject> pendingDestroys = new();
    readonly List<Component> heldActivations = new();
    int lifecycleHolds;
    double physicsTime;
    PreferenceStore? preferences;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        current = this;
        if (Options.Seed is int seed) GameRandom.Seed(seed);
        Host = Options.Host ?? new RecordingHostServices();
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        Clock = new Clock(Options.WallClock, Options.UtcClock);
        Input = new InputState();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Pools = new ObjectPools(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Presentation = new PresentationSystem(this);
    }

    /// <summary>The runtime the static facades (Time, Input, Screen, ...) read.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running: create a host first.");
    public static bool HasCurrent => current is not null;

    public RuntimeOptions Options { get; }
    public IHostServices Host { get; }
    public Clock Clock { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public ObjectPools Pools { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public PresentationSystem Presentation { get; }
    public MainThreadQueue MainThread { get; } = new();
    /// <summary>Stored preferences, read from the config folder at first use.</summary>
    public PreferenceStore Preferences => preferences ??= new PreferenceStore(Path.Combine(Options.ConfigFolder, PreferenceStore.FileName));

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    public bool IsPaused { get; private set; }

    /// <summary>Makes this runtime the one the static facades read (a host with several runtimes switches).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>The recorder of this session, while one records it.</summary>
    public SessionRecorder? Recorder { get; internal set; }
    /// <summary>The replayer playing a recorded session into this runtime, if any.</summary>
    public SessionReplayer? Replayer { get; internal set; }

    public void SetScreenSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        Recorder?.ScreenSize(width, height);
    }

    /// <summary>The app went to the background or came back: every woken component on a live object hears it.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Recorder?.Paused(paused);
        var listeners = new List<Component>();
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.roots) root.CollectInChildren(listeners, includeInactive: false);
        foreach (var c in listeners)
            if (c.awoken && !c.IsDestroyed) Guard(c, x => x.OnApplicationPause(paused));
    }

    /// <summary>Runs one whole frame of the given unscaled length; <paramref name="draw"/> is the host's drawing.</summary>
    public void RunFrame(float unscaledDelta, Action? draw = null)
    {
        current = this;
        Clock.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        Ui.ProcessInput(Input);

        RunPendingStarts();
        physicsTime += Math.Min(Clock.DeltaTime, Clock.MaximumDeltaTime);
        float step = Clock.FixedDeltaTime;
        while (physicsTime >= step - 1e-7)
        {
            physicsTime -= step;
            Clock.InPhysicsStep = true;
            try
            {
                foreach (var e in fixedUpdates.Begin())
                    if (e.Live) Guard(e.Component, static c => c.FixedUpdate());
                Physics.Step(step);
            }
            finally { Clock.InPhysicsStep = false; }
            RunPendingStarts();
        }
        Physics.StepFraction = (float)Math.Clamp(physicsTime / step, 0, 1);

        RunPendingStarts();
        foreach (var e in updates.Begin())
            if (e.Live) Guard(e.Component, static c => c.Update());

        Replayer?.DeliverWeb(Clock.FrameCount);
        MainThread.Drain();
        Routines.ResumeFrame();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);

        foreach (var e in lateUpdates.Begin())
            if (e.Live) Guard(e.Component, static c => c.LateUpdate());

        Presentation.AfterFrame(Clock.DeltaTime);
        Audio.Update(Clock.UnscaledDeltaTime);

        draw?.Invoke();

        Routines.ResumeEndOfFrame();
        ProcessDestroys();
        Scenes.ProcessPending();
        preferences?.SaveIfChanged();
        Clock.EndFrame();
    }

    // A failing component logs and the frame goes on, as in any engine.
    static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
    }

    void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            (pendingStarts, startsRunning) = (startsRunning, pendingStarts);
            foreach (var e in startsRunning)
            {
                var c = e.Component;
                if (c.started || !c.live || !e.Current) continue;
                c.started = true;
                Guard(c, static c => c.Start());
            }
            startsRunning.Clear();
        }
    }

    internal void Register(Component c)
    {
        if (!c.Dormant) RegisterFrameCalls(c);
        if (!c.started) pendingStarts.Add(new ComponentSet.Entry(c, c.life));
    }

    internal void RegisterFrameCalls(Component c)
    {
        if (c.kinds.Update) updates.Add(c);
        if (c.kinds.LateUpdate) lateUpdates.Add(c);
        if (c.kinds.FixedUpdate) fixedUpdates.Add(c);
    }

    internal void Unregister(Component c)
    {
        if (c.kinds.Update) updates.Remove(c);
        if (c.kinds.LateUpdate) lateUpdates.Remove(c);
        if (c.kinds.FixedUpdate) fixedUpdates.Remove(c);
    }

    /// <summary>Components with per-frame calls, for benchmarks and diagnostics.</summary>
    public int UpdatingCount => updates.Count;

    // ---- lifecycle held while a scene is built ----

    internal bool LifecycleHeld => lifecycleHolds > 0;
    internal void HoldLifecycle() => lifecycleHolds++;
    internal void HoldActivation(Component c) => heldActivations.Add(c);

    internal void ReleaseLifecycle()
    {
        if (--lifecycleHolds > 0) return;
        var held = heldActivations.ToArray();
        heldActivations.Clear();
        foreach (var c in held)
        {
            if (c.IsDestroyed) continue;
            try { Lifecycle.Activate(c); }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj)
    {
        if (obj is Transform) throw new InvalidOperationException("A transform goes only with its object.");
        obj.IsDestroyPending = true;
        pendingDestroys.Add(obj);
    }

    void ProcessDestroys()
    {
        // An object made into a new copy since it was asked to go (its scene went first) is no longer pending.
        for (int i = 0; i < pendingDestroys.Count; i++)
            if (pendingDestroys[i].IsDestroyPending) DestroyNow(pendingDestroys[i]);
        pendingDestroys.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                var parent = go.Transform.Parent;
                Lifecycle.Teardown(go);
                if (parent is not null) go.Transform.SetParentRaw(null);
                else go.scene?.roots.Remove(go);
                go.SetSceneRecursive(null);
                break;
            case Transform:
                throw new InvalidOperationException("A transform goes only with its object.");
            case Component c:
                Lifecycle.TeardownComponent(c);
                c.GameObject.components.Remove(c);
                break;
        }
    }
}
