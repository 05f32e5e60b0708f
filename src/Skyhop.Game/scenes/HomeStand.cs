using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// While the character waits parked out of view on the home screen, its model stands still on the start
/// block, so the home screen shows who is about to run; when the run starts the model is back on the
/// character and its animator runs again.
/// </summary>
public class HomeStand : Component
{
    Player? player;
    bool standing;

    protected override void Awake() => player = GetComponent<Player>();

    protected override void LateUpdate()
    {
        var model = player?.model;
        if (player is null || model is null) return;
        var own = player.Transform.Position;
        bool parked = own == Player.ParkedPosition;
        if (parked == standing) return;
        standing = parked;
        // The model's animator holds it at the character's origin, so it rests while the model stands elsewhere.
        if (player.animator is not null) player.animator.Enabled = !parked;
        model.Transform.LocalPosition = parked ? player.StartPosition - own : Vector3.Zero;
    }
}
