using Skyhop.GameServer.Accounts;

namespace Skyhop.GameServer;

/// <summary>What an in-process host may replace: the clock and the social ID-token verifier.</summary>
public sealed class GameServerOptions
{
    public TimeProvider? Clock { get; init; }

    public ISocialIdentityVerifier? SocialVerifier { get; init; }
}
