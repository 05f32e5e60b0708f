using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// Plays an input script into a runtime: before each frame, every action due by then is reported
/// as input, so a press and a release due in the same frame both count in it. A wait holds the
/// actions after it until its object can take a click; their times then count from that moment.
/// </summary>
public sealed class ScriptPlayer(IReadOnlyList<ScriptAction> actions, Action<int, int> resize)
{
    int next;
    // The moment (seconds of the run) the last wait was met; the times of the lines after it count from here.
    double origin;

    /// <summary>True once every action has been played.</summary>
    public bool IsDone => next >= actions.Count;

    /// <summary>Reports the actions due at <paramref name="seconds"/> of the run.</summary>
    public void PlayDue(double seconds, Runtime runtime)
    {
        // A small margin so that an action at 0.5 s lands on frame 30 of a 1/60 s run despite float sums.
        while (next < actions.Count && origin + actions[next].Time <= seconds + 1e-6)
        {
            var action = actions[next];
            if (action.Verb == ScriptVerb.Wait)
            {
                if (!runtime.Ui.TryGetClickPoint(action.Name, out _))
                {
                    if (seconds - (origin + action.Time) > action.Timeout + 1e-6)
                        throw new InputScriptException(action.Line, $"'{action.Name}' did not come on screen within {action.Timeout:0.###} s.");
                    return;
                }
                origin = seconds;
                next++;
                continue;
            }
            Play(action, runtime);
            next++;
        }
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
            case ScriptVerb.Type:
                foreach (var c in action.Text) input.ReportText(c);
                break;
        }
    }
}
