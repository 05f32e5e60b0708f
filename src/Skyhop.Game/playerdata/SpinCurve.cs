namespace Skyhop.Game;

/// <summary>A curve through keys (time, value, slopes) with cubic Hermite pieces; before the first key and after the last it holds their values.</summary>
public sealed class SpinCurve
{
    /// <summary>One key: the value at a time and the slopes arriving and leaving.</summary>
    public readonly record struct Key(float Time, float Value, float InTangent, float OutTangent);

    readonly Key[] keys;

    public SpinCurve(params Key[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>Straight from (0, 0) to (1, 1).</summary>
    public static SpinCurve Linear() => new(new Key(0, 0, 1, 1), new Key(1, 1, 1, 1));

    /// <summary>Fast at first, slowing to a stop at (1, 1): 1 − (1 − t)³.</summary>
    public static SpinCurve EaseOut() => new(new Key(0, 0, 3, 3), new Key(1, 1, 0, 0));

    public float Evaluate(float time)
    {
        if (float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        float t = (time - a.Time) / span, t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value + (t3 - 2 * t2 + t) * span * a.OutTangent
            + (-2 * t3 + 3 * t2) * b.Value + (t3 - t2) * span * b.InTangent;
    }
}
