using System.Collections;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A crumbling block: when the character lands on it, its parts come loose a frame later and tumble
/// away; <see cref="ReAppear"/> puts them back.
/// </summary>
public class Stone : Component
{
    const float BreakImpulse = 1.5f;

    MeshRenderer[] _childs = [];
    Vector3[] _childLocalPositions = [];
    // Its sound plays once, when it first comes apart.
    bool crumbled;

    protected override void Start()
    {
        _childs = GetComponentsInChildren<MeshRenderer>();
        _childLocalPositions = new Vector3[_childs.Length];
        for (int i = 0; i < _childs.Length; i++) _childLocalPositions[i] = _childs[i].Transform.LocalPosition;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Player")) return;
        if (!crumbled) SoundManager.instance?.playAudio(GameSounds.Crumble);
        crumbled = true;
        for (int i = 0; i < _childs.Length; i++) StartRoutine(Loosen(_childs[i]));
    }

    static IEnumerator Loosen(MeshRenderer part)
    {
        yield return null;
        var body = part.GetComponent<Rigidbody>();
        if (body is null) yield break;
        body.IsKinematic = false;
        body.AddForce(GameRandom.InsideUnitSphere * BreakImpulse, ForceMode.Impulse);
        WorldGeneration.instance?.LooseParts.Watch(body);
    }

    /// <summary>Every part back in its place, unturned and frozen again.</summary>
    public void ReAppear()
    {
        crumbled = false;
        for (int i = 0; i < _childs.Length; i++)
        {
            var part = _childs[i];
            part.Transform.LocalPosition = _childLocalPositions[i];
            part.Transform.LocalRotation = Quaternion.Identity;
            var body = part.GetComponent<Rigidbody>();
            if (body is null) continue;
            body.IsKinematic = true;
            // A part that fell out of the level was stopped there: it comes back with its block.
            if (!body.Enabled)
            {
                body.Enabled = true;
                if (part.GetComponent<Collider>() is { } collider) collider.Enabled = true;
            }
        }
    }
}
