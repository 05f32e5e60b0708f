namespace Skyhop.Engine;

/// <summary>
/// A scene load in progress. With <see cref="AllowSceneActivation"/> false the load stops at
/// progress 0.9 until activation is allowed; the scene is then built at the end of that frame.
/// </summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal SceneLoadOperation(string sceneName, bool additive)
    {
        SceneName = sceneName;
        Additive = additive;
    }

    public string SceneName { get; }
    public bool Additive { get; }
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>0 to 0.9 while loading, 0.9 while held, 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Called once the scene is in place.</summary>
    public event Action<SceneLoadOperation>? Completed;
    public override bool KeepWaiting => !IsDone;
    internal int FramesLoading;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
