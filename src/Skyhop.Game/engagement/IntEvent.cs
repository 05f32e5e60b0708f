namespace Skyhop.Game;

/// <summary>A list of listeners taking one integer, connected when the scene is built.</summary>
public sealed class IntEvent
{
    readonly List<Action<int>> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action<int> listener) => listeners.Add(listener);

    public void RemoveListener(Action<int> listener) => listeners.Remove(listener);

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke(int value)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i](value);
    }
}
