/*
 * Lets a tilted coin spin for a set time and compares its rotation with one worked out directly,
 * so that the turn is about the coin's own axis and not the world's.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.World;

public class SpinnerTests
{
    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(10f, 4.5f)]
    public void ACoinTurnsAboutItsOwnUpAxisEveryPhysicsStep(float spinSpeed, float seconds)
    {
        var fx = new EffectsHost(frameTime: 0.05f);
        var tilt = Rotation.Euler(0, 0, 30);
        var coin = new GameObject("Coin");
        coin.Transform.Rotation = tilt;
        coin.AddComponent<Coin>(c => c.spinSpeed = spinSpeed);
        fx.RunSeconds(seconds);

        // Turning about its own up axis keeps that axis where it was and turns its forward axis about it.
        var up = Vector3.Transform(Vector3.UnitY, coin.Transform.Rotation);
        Assert.Equal(Vector3.Transform(Vector3.UnitY, tilt).X, up.X, 3);
        Assert.Equal(Vector3.Transform(Vector3.UnitY, tilt).Y, up.Y, 3);
        // The right-hand factor applies first, so the spin happens in the coin's own frame before
        // the tilt: 10 degrees a second for 4.5 s is 45.
        var expected = tilt * Rotation.Euler(0, spinSpeed * seconds, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, coin.Transform.Rotation)) > 0.9999f,
            $"expected {Rotation.ToEuler(expected)}, got {Rotation.ToEuler(coin.Transform.Rotation)}");
    }
}
