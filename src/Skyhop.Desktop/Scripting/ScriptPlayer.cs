using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// Plays an input script into a runtime: before each frame, every action due by then is reported
/// as input, so a press and a release due in the same frame both count in it.
/// </summary>
public sealed class ScriptPlayer(IReadOnlyList<ScriptAction> actions, Action<int, int> resize)
{
    int next;

    /// <summary>True once every action has been played.</summary>
    public bool IsDone => next >= actions.Count;

    /// <summary>Reports the actions due at <paramref name="seconds"/> of the run.</summary>
    public void PlayDue(double seconds, Runtime runtime)
    {
        // A small margin so that an action at 0.5 s lands on frame 30 of a 1/60 s run despite float sums.
        while (next < actions.Count && actions[next].Time <= seconds + 1e-6)
            Play(actions[next++], runtime);
    }

    void Play(ScriptAction action, Runtime runtime)
    {
        var input = runtime.Input;
        var centre = new Vector2(runtime.ScreenWidth / 2f, runtime.ScreenHeight / 2f);
        switch (action.Verb)
        {
            case ScriptVerb.Down: input.ReportPointerDown(action.At ?? centre); break;
            case ScriptVerb.Up: input.ReportPointerUp(action.At ?? centre); break;
            case ScriptVerb.Key:
                input.ReportKeyDown(action.Key);
                input.ReportKeyUp(action.Key);
                break;
            case ScriptVerb.Click:
                if (runtime.Ui.TryGetClickPoint(action.Name, out var point))
                {
                    input.ReportPointerDown(point);
                    input.ReportPointerUp(point);
                }
                else HostLog.Warning($"input script line {action.Line}: no button named '{action.Name}' is on screen; skipped.");
                break;
            case ScriptVerb.Resize: resize(action.Width, action.Height); break;
        }
    }
}
