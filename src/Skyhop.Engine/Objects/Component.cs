using System.Collections;
using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A piece of behaviour or data on a game object. Override the calls you need; the runtime makes
/// them in the order written in <see cref="Runtime"/>.
/// </summary>
public abstract class Component : EngineObject
{
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool live;
    internal CallbackKinds kinds;
    internal int memberOf;
    /// <summary>A routine or delayed call was started for this component once: going away, it has some to stop.</summary>
    internal bool ownsTimed;
    bool dormant;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>An enabled component on a live object gets its per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) { if (GameObject.IsLive) Lifecycle.Activate(this); }
            else Lifecycle.Deactivate(this, stopRoutines: false);
        }
    }

    /// <summary>Enabled, on an object active in a loaded scene, and woken.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>
    /// A dormant component stays as it is in every other way (enabled, live, its routines, delayed calls and
    /// contacts go on, it hears enable and disable) but gets no per-frame calls (physics step, frame, late) until
    /// it is no longer dormant; a dormant mesh renderer is not drawn. For things far from the player, out of
    /// view, that can catch up at once when they are needed.
    /// </summary>
    public bool Dormant
    {
        get => dormant;
        set
        {
            if (dormant == value) return;
            dormant = value;
            if (!live) return;
            if (value) Runtime.Current.Unregister(this);
            else Runtime.Current.RegisterFrameCalls(this);
            OnDormantChanged();
        }
    }

    /// <summary>A live component became dormant or stopped being dormant (a drawn part leaves or rejoins what is drawn).</summary>
    protected internal virtual void OnDormantChanged() { }

    /// <summary>Gets its per-frame calls: live and not dormant.</summary>
    internal bool Framed => live && !dormant;

    internal void Attach(GameObject owner)
    {
        GameObject = owner;
        kinds = CallbackKinds.Of(GetType());
    }

    internal void ResetForClone(GameObject owner)
    {
        GameObject = owner;
        awoken = started = live = dormant = false;
        memberOf = 0;
        presentationSlot = -1;
        IsDestroyed = IsDestroyPending = false;
    }

    /// <summary>Where this component sits in its presentation list while enabled there; -1 when it is not listed.</summary>
    internal int presentationSlot = -1;

    internal bool EnabledRaw => enabled;
    internal void SetEnabledRaw(bool value) => enabled = value;

    // ---- life cycle --------------------------------------------------------------------------

    /// <summary>Once, when the object first becomes live (even if this component is disabled).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Every time the component becomes enabled on a live object.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first physics step or frame call after the first enable.</summary>
    protected internal virtual void Start() { }
    /// <summary>Once per physics step (0.02 s of scaled time).</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Once per frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>Once per frame, after routines and tweens have advanced.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>When the component stops running (disabled, object deactivated or destroyed).</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>When the component goes, if it was ever woken.</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>A solid contact with another collider began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A solid contact with another collider ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>Another collider entered a trigger zone this object is part of (or this object entered one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Another collider left a trigger zone.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>After this component was copied by Instantiate: reset state that must not be shared.</summary>
    protected internal virtual void OnCloned() { }

    // ---- shortcuts ---------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- routines and delayed calls ----------------------------------------------------------

    /// <summary>Starts a resumable routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>Starts a routine without a handle to stop it by (it stops with this component): its bookkeeping is reused.</summary>
    public void RunRoutine(IEnumerator routine) => Runtime.Current.Routines.Run(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Calls a parameterless method of this component by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Routines.Delay(this, delay, DelayedCalls.Bind(this, methodName), unscaled: false, methodName);

    /// <summary>Calls an action after a delay in scaled seconds, unless this component stops first.</summary>
    public void Invoke(Action action, float delay) => Runtime.Current.Routines.Delay(this, delay, action, unscaled: false);

    /// <summary>Calls a method by name after a delay, then again every interval.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval) =>
        Runtime.Current.Routines.Repeat(this, delay, interval, DelayedCalls.Bind(this, methodName), methodName);

    public void CancelInvoke() => Runtime.Current.Routines.CancelDelays(this, null);
    public void CancelInvoke(string methodName) => Runtime.Current.Routines.CancelDelays(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Current.Routines.HasDelay(this, methodName);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
