using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// While the character waits parked out of view on the home screen, its model stands on the start block
/// and bobs a little, so the home screen shows who is about to run; when the run starts the model is back
/// on the character and its animator runs again.
/// </summary>
public class HomeStand : Component
{
    // Two small hops a second, a tenth of a unit high, squashing as they land.
    const float BobSpeed = 2 * MathF.PI * 2;
    const float BobHeight = 0.1f;
    const float Squash = 0.06f;

    Player? player;
    Transform? body;
    Vector3 standAt;
    bool standing;

    protected override void Awake() => player = GetComponent<Player>();

    protected override void LateUpdate()
    {
        var model = player?.model;
        if (player is null || model is null) return;
        var own = player.Transform.Position;
        bool parked = own == Player.ParkedPosition;
        if (parked != standing)
        {
            standing = parked;
            // The model's animator holds it at the character's origin, so it rests while the model stands elsewhere.
            if (player.animator is not null) player.animator.Enabled = !parked;
            body = model.Transform.Find("Body");
            standAt = player.StartPosition - own;
            model.Transform.LocalPosition = parked ? standAt : Vector3.Zero;
            if (!parked && body is not null) body.LocalScale = Vector3.One;
        }
        if (!standing) return;

        float hop = MathF.Abs(MathF.Sin(Time.UnscaledTime * BobSpeed * 0.5f));
        model.Transform.LocalPosition = standAt + new Vector3(0, hop * BobHeight, 0);
        if (body is not null)
        {
            float squash = (1 - hop) * Squash;
            body.LocalScale = new Vector3(1 + squash, 1 - squash, 1 + squash);
        }
    }
}
