using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A ribbon behind a moving object: after each frame the engine samples the object's position (once it has moved
/// <see cref="MinVertexDistance"/> from the last sample, so an object standing still leaves nothing) and drops points older than <see cref="Time"/>. A point's
/// width goes from <see cref="StartWidth"/> to <see cref="EndWidth"/> and its alpha to zero as it ages.
/// Points are kept oldest first in a fixed-capacity buffer, so sampling allocates nothing.
/// </summary>
public sealed class TrailRenderer : Component
{
    TrailPoint[] points = new TrailPoint[128];
    int count;
    Vector3 lastSample;
    bool hasSample;

    /// <summary>Seconds a point lasts.</summary>
    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.5f;
    public float EndWidth { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>While false no points are added; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>Distance the object must move before a new point is sampled.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Most points kept; the oldest goes when a new one would not fit.</summary>
    public int Capacity
    {
        get => points.Length;
        set
        {
            var next = new TrailPoint[Math.Max(2, value)];
            int keep = Math.Min(count, next.Length);
            Array.Copy(points, count - keep, next, 0, keep);
            points = next;
            count = keep;
        }
    }

    /// <summary>The live points, oldest first.</summary>
    public ReadOnlySpan<TrailPoint> Points => points.AsSpan(0, count);

    /// <summary>Removes every point (after a jump of the object, so no streak joins the old and new places).</summary>
    public void Clear()
    {
        count = 0;
        hasSample = false;
    }

    internal void Advance(float dt)
    {
        int expired = 0;
        for (int i = 0; i < count; i++)
        {
            points[i].Age += dt;
            if (points[i].Age >= Time) expired = i + 1;
        }
        Drop(expired);

        if (Emitting && Time > 0f)
        {
            // The drawn pose of the body it follows, between its last two physics steps.
            var position = Rigidbody.DrawnPosition(Transform);
            if (!hasSample || Vector3.DistanceSquared(lastSample, position) >= MinVertexDistance * MinVertexDistance)
            {
                if (count == points.Length) Drop(1);
                points[count++] = new TrailPoint { Position = position };
                lastSample = position;
                hasSample = true;
            }
        }

        for (int i = 0; i < count; i++)
        {
            ref var p = ref points[i];
            float life = Mathf.Clamp01(p.Age / Time);
            p.Width = Mathf.LerpUnclamped(StartWidth, EndWidth, life);
            p.Color = Color.WithAlpha(Color.A * (1f - life));
        }
    }

    void Drop(int oldest)
    {
        if (oldest <= 0) return;
        count -= oldest;
        Array.Copy(points, oldest, points, 0, count);
    }

    protected internal override void OnEnable()
    {
        Clear();
        Runtime.Current.Presentation.Add(this);
    }

    protected internal override void OnDisable() => Runtime.Current.Presentation.Remove(this);
}
