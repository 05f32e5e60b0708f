/*
 * Runs a fixed pool of sparks. Play empties the emission debt and emits the burst, Update adds
 * sparks at the given rate and then moves and fades the live ones, and Stop ends only the
 * emission, so sparks in flight finish their life. A slot's age decides its state: below lifetime
 * it is live, otherwise Emit may take it.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A particle effect of the screens: small sprites that fly out from the centre of its rectangle, shrink
/// and fade. Its images are made once; a dead spark is only made invisible, so playing allocates nothing.
/// </summary>
public class UiSparkles : Component
{
    public string? sprite;
    public Color[] colors = [Color.White];
    public int maxSparks = 16;
    /// <summary>Sparks at each Play; 0 for none.</summary>
    public int burst = 12;
    /// <summary>Sparks per second while playing; 0 for a burst only.</summary>
    public float rate;
    public float speed = 420;
    public float size = 36;
    public float lifetime = 0.7f;
    public float gravity = -500;

    /// <summary>
    /// Parallel arrays: one index is one spark in all four. Without a UiRect they stay empty, so
    /// the loops over them do nothing.
    /// </summary>
    Image[] sparks = [];
    Vector2[] velocity = [];
    float[] age = [];
    Color[] tint = [];
    bool emitting;
    float emitDebt;

    public bool IsEmitting => emitting;

    protected override void Awake()
    {
        var rect = GetComponent<UiRect>();
        if (rect is null) return;
        sparks = new Image[maxSparks];
        velocity = new Vector2[maxSparks];
        age = new float[maxSparks];
        tint = new Color[maxSparks];
        for (int i = 0; i < maxSparks; i++)
        {
            sparks[i] = UiBuilder.Image(rect, "Spark" + i, Color.White.WithAlpha(0), new Vector2(size), sprite: sprite);
            // Marks the slot as free from the start, whatever the lifetime.
            age[i] = float.MaxValue;
        }
    }

    public void Play(bool withChildren = true)
    {
        emitting = rate > 0;
        emitDebt = 0;
        for (int i = 0; i < burst; i++) Emit();
        if (!withChildren) return;
        // Passing false keeps nested effects from being started again by their own parents.
        foreach (var child in GetComponentsInChildren<UiSparkles>())
            if (child != this) child.Play(false);
    }

    public void Stop(bool withChildren = true)
    {
        emitting = false;
        if (!withChildren) return;
        foreach (var child in GetComponentsInChildren<UiSparkles>())
            if (child != this) child.Stop(false);
    }

    /// <summary>
    /// Restarts the first free slot; when all are live, the spark is dropped.
    /// </summary>
    void Emit()
    {
        for (int i = 0; i < sparks.Length; i++)
        {
            if (age[i] < lifetime) continue;
            float angle = GameRandom.Range(0f, MathF.Tau);
            float s = speed * GameRandom.Range(0.5f, 1f);
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * s;
            age[i] = 0;
            tint[i] = colors.Length > 0 ? colors[GameRandom.Range(0, colors.Length)] : Color.White;
            sparks[i].Rect.AnchoredPosition = Vector2.Zero;
            return;
        }
    }

    protected override void Update()
    {
        // Unscaled time keeps the sparks moving while the time scale is 0.
        float dt = Time.UnscaledDeltaTime;
        if (emitting)
        {
            // Carries the fraction between frames: rate 20 over 0.12 s adds 2.4, which emits two
            // sparks and leaves 0.4.
            emitDebt += rate * dt;
            while (emitDebt >= 1)
            {
                Emit();
                emitDebt -= 1;
            }
        }
        for (int i = 0; i < sparks.Length; i++)
        {
            var spark = sparks[i];
            if (age[i] >= lifetime)
            {
                // Hides an expired spark once; later frames skip the write.
                if (spark.Color.A > 0) spark.Color = spark.Color.WithAlpha(0);
                continue;
            }
            age[i] += dt;
            float f = Math.Clamp(age[i] / lifetime, 0, 1);
            velocity[i] += new Vector2(0, gravity * dt);
            spark.Rect.AnchoredPosition += velocity[i] * dt;
            // Halfway through its life (f = 0.5) a spark has scale 0.65 and half its tint's alpha.
            spark.Transform.LocalScale = new Vector3(1 - 0.7f * f);
            spark.Color = tint[i].WithAlpha(tint[i].A * (1 - f));
        }
    }
}
