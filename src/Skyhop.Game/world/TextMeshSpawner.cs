using System.Collections;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Floating 3D labels from the "Text3D" pool that rise and fade out in two seconds.</summary>
public class TextMeshSpawner : Component
{
    const float FadePerSecond = 0.5f;
    const float RisePerSecond = 3f;

    public static TextMeshSpawner? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows a label; it always fades in 2 s and rises 6 units, whatever the two speeds say.</summary>
    public void spawnText(string text, Vector3 position, Quaternion rotation, float fadeSpeed, float moveSpeed) =>
        StartRoutine(Float(text, position, rotation));

    IEnumerator Float(string text, Vector3 position, Quaternion rotation)
    {
        var item = Pool.Spawn(Constants.POOL_EFFECT_3D_TEXT, position, rotation);
        var label = item.GetComponentInChildren<TextLabel3D>();
        if (label is null) yield break;
        var shadow = ShadowOf(item, label);
        label.Alpha = 1;
        label.Text = text;
        if (shadow is not null) shadow.Text = text;
        while (label.Alpha > 0)
        {
            if (shadow is not null) shadow.Alpha = label.Alpha;
            yield return WaitForEndOfFrame.Instance;
            label.Alpha -= FadePerSecond * Time.DeltaTime;
            item.Transform.Translate(new Vector3(0, RisePerSecond * Time.DeltaTime, 0));
        }
        Pool.Despawn(item);
    }

    // The label's drop shadow, when its template has one: a child label that shows the same text and fades with it.
    static TextLabel3D? ShadowOf(GameObject item, TextLabel3D label)
    {
        var child = item.Transform.Find(EffectTemplates.ShadowName);
        var shadow = child?.GameObject.GetComponent<TextLabel3D>();
        return shadow == label ? null : shadow;
    }
}
