namespace Skyhop.Engine;

/// <summary>
/// Plays animation clips on the objects below it, advanced by the engine after each frame's after-frame calls,
/// on scaled time times <see cref="Speed"/>. It rests in its default state (a looping clip such as "Run"); a trigger
/// plays the clip of that name from its start, and a one-shot clip returns to the resting state when done.
/// A bool parameter bound with <see cref="BindBool"/> changes the resting state when it changes value;
/// a one-shot resting state holds its last pose.
/// </summary>
/// <remarks>
/// Triggers are taken at the animator's next advance: the last one set that names a clip wins, and the others
/// are dropped. A disabled animator does not advance and keeps its pending triggers; enabled again it starts
/// over in its resting state. Properties a clip does not animate keep the values they had.
/// </remarks>
public sealed class Animator : Component
{
    readonly List<AnimationClip> clips = new();
    readonly List<(string Name, bool Value)> bools = new();
    readonly List<(string Parameter, bool Value, string State)> boolStates = new();
    readonly List<string> triggers = new();
    Transform?[] targets = Array.Empty<Transform?>();
    AnimationClip? current;
    float time;
    bool explicitState;
    string? restingState;
    bool restingChanged;

    /// <summary>The resting state; when unset, the first clip added.</summary>
    public string? DefaultState { get; set; }
    /// <summary>Multiplies the passing of time; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Name of the clip playing, or "" before the first advance.</summary>
    public string CurrentState => current?.Name ?? "";
    /// <summary>Seconds into the current clip.</summary>
    public float StateTime => time;
    public IReadOnlyList<AnimationClip> Clips => clips;

    public void AddClip(AnimationClip clip)
    {
        if (FindClip(clip.Name) is not null) throw new InvalidOperationException($"The animator already has a clip named '{clip.Name}'.");
        clips.Add(clip);
    }

    public AnimationClip? FindClip(string name)
    {
        foreach (var c in clips)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Asks for the clip of this name to play from its start at the next advance.</summary>
    public void SetTrigger(string name)
    {
        if (!triggers.Contains(name)) triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        for (int i = 0; i < bools.Count; i++)
        {
            if (bools[i].Name != name) continue;
            if (bools[i].Value == value) return;
            bools[i] = (name, value);
            OnBoolChanged(name, value);
            return;
        }
        bools.Add((name, value));
        if (value) OnBoolChanged(name, value);
    }

    /// <summary>The parameter's value; false when never set.</summary>
    public bool GetBool(string name)
    {
        foreach (var b in bools)
            if (b.Name == name) return b.Value;
        return false;
    }

    /// <summary>When the parameter changes to this value, the animator moves to this state and rests there.</summary>
    public void BindBool(string parameter, bool value, string state) => boolStates.Add((parameter, value, state));

    /// <summary>Plays a state from its start now; a one-shot clip returns to the resting state when done.</summary>
    public void Play(string state)
    {
        var clip = FindClip(state) ?? throw new InvalidOperationException($"The animator has no clip named '{state}'.");
        Enter(clip, explicitState: true);
    }

    void OnBoolChanged(string name, bool value)
    {
        foreach (var b in boolStates)
        {
            if (b.Parameter != name || b.Value != value) continue;
            restingState = b.State;
            restingChanged = true;
            return;
        }
    }

    AnimationClip? RestingClip() =>
        (restingState is not null ? FindClip(restingState) : null)
        ?? (DefaultState is not null ? FindClip(DefaultState) : null)
        ?? (clips.Count > 0 ? clips[0] : null);

    internal void Advance(float dt)
    {
        if (clips.Count == 0) return;
        bool entered = TakeTrigger();
        if (!entered && (current is null || restingChanged))
        {
            var rest = RestingClip()!;
            Enter(rest, explicitState: false);
            entered = true;
        }
        restingChanged = false;

        if (!entered) time += MathF.Max(0f, dt * Speed);
        var clip = current!;
        float length = clip.Length;
        if (clip.Loop)
        {
            if (length > 0f && time >= length) time %= length;
        }
        else if (time >= length)
        {
            if (explicitState && RestingClip() is { } rest && rest != clip)
            {
                // The one-shot's last pose first, so what the resting clip leaves alone ends where the one-shot meant.
                Sample(clip, length);
                float over = time - length;
                Enter(rest, explicitState: false);
                time = rest.Loop && rest.Length > 0f ? over % rest.Length : 0f;
                clip = rest;
            }
            else time = length;
        }
        Sample(clip, time);
    }

    bool TakeTrigger()
    {
        if (triggers.Count == 0) return false;
        AnimationClip? chosen = null;
        foreach (var name in triggers)
            if (FindClip(name) is { } clip) chosen = clip;
        triggers.Clear();
        if (chosen is null) return false;
        Enter(chosen, explicitState: true);
        return true;
    }

    void Enter(AnimationClip clip, bool explicitState)
    {
        current = clip;
        time = 0f;
        this.explicitState = explicitState;
        var tracks = clip.Tracks;
        if (targets.Length < tracks.Count) targets = new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) targets[i] = FindPath(Transform, tracks[i].Path);
    }

    void Sample(AnimationClip clip, float at)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = targets[i];
            if (target is not null && !target.IsDestroyed) tracks[i].Apply(target, at);
        }
    }

    // Walks "a/b/c" below the root without splitting the string.
    static Transform? FindPath(Transform root, string path)
    {
        var t = root;
        int start = 0;
        while (start < path.Length)
        {
            int slash = path.IndexOf('/', start);
            if (slash < 0) slash = path.Length;
            var part = path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var child in t.children)
                if (part.SequenceEqual(child.GameObject.Name)) { next = child; break; }
            if (next is null) return null;
            t = next;
            start = slash + 1;
        }
        return t;
    }

    protected internal override void OnEnable()
    {
        current = null;
        explicitState = false;
        Runtime.Current.Presentation.Add(this);
    }

    protected internal override void OnDisable() => Runtime.Current.Presentation.Remove(this);
}
