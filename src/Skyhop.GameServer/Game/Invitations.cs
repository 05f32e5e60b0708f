using Skyhop.GameServer.Data;

namespace Skyhop.GameServer.Game;

/// <summary>Invitation hearts: each friend who signed up through a referral link is claimed once by the inviter.</summary>
public sealed class Invitations(Database database, TimeProvider clock)
{
    /// <summary>Hearts of every invitation not claimed yet, marking them claimed.</summary>
    public Task<int> ClaimAsync(long accountId, CancellationToken cancel) =>
        database.InTransactionAsync(async (c, t) =>
        {
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var hearts = await c.Cmd(t, "UPDATE invitations SET claimed_at = @now WHERE inviter_id = @a AND claimed_at = 0 RETURNING hearts",
                ("now", now), ("a", accountId)).ListAsync(r => r.Long(0), cancel);
            return (int)Math.Min(int.MaxValue, hearts.Sum());
        }, cancel);
}
