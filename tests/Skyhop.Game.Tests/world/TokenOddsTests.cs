/*
 * Checks where the odds for purple and yellow tokens come from, when they are fetched again, and
 * how a draw turns into a token. Guest and signed-in odds are read from TokenSpawnManager.Instance
 * after a PlayerDataHost load; other tests construct the manager directly, which also makes it the
 * Instance. RunTicker feeds it frames for the fetch timing, and Collectable.Decide is tested on
 * plain numbers.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.PlayerData;

namespace Skyhop.Game.Tests.World;

public class TokenOddsTests
{
    [Fact]
    public void AGuestPlaysWithPurpleThirtyAndYellowZero()
    {
        new PlayerDataHost(login: LoginServiceType.GUEST).Load();
        var odds = TokenSpawnManager.Instance!;
        Assert.Equal(30f, odds.GetPercentSpawn(TokenType.PURPLE));
        Assert.Equal(0f, odds.GetPercentSpawn(TokenType.YELLOW));
    }

    /// <summary>
    /// Two zeros fall back on the guest odds of 30 and 0, but one odds above zero is enough to keep
    /// the record: 0 and 5 stay as they are. A negative odds is played as 0.
    /// </summary>
    [Theory]
    // odds in the user record → odds played with
    [InlineData(0f, 0f, 30f, 0f)]
    [InlineData(12f, 4f, 12f, 4f)]
    [InlineData(0f, 5f, 0f, 5f)]
    [InlineData(-3f, 5f, 0f, 5f)]
    public void ASignedInPlayerTakesTheOddsOfTheUserRecord(float purple, float yellow, float purplePlayed, float yellowPlayed)
    {
        new PlayerDataHost(login: LoginServiceType.FB, server: s => s.Answer.TokenConfig = new TokenSpawnConfig
        {
            percent_appear_purple_token = purple,
            percent_appear_yellow_token = yellow,
        }).Load();
        var odds = TokenSpawnManager.Instance!;
        Assert.Equal(purplePlayed, odds.GetPercentSpawn(TokenType.PURPLE));
        Assert.Equal(yellowPlayed, odds.GetPercentSpawn(TokenType.YELLOW));
        Assert.Equal(purplePlayed + yellowPlayed, odds.GetTotalSpawnToken());
    }

    [Fact]
    public void AFailedFetchSwitchesPurpleOffAndKeepsYellowUntilAFetchSucceeds()
    {
        var odds = new TokenSpawnManager(30, 5);
        odds.OnRequestTokenConfigFailed("timeout");
        Assert.Equal(0f, odds.GetPercentSpawn(TokenType.PURPLE));
        Assert.Equal(5f, odds.GetPercentSpawn(TokenType.YELLOW));

        // A successful fetch stores the numbers as they come, without limiting them to 0..100.
        odds.OnRequestTokenConfigSucess(new TokenSpawnConfig { percent_appear_purple_token = 120, percent_appear_yellow_token = -2 });
        Assert.Equal(120f, odds.GetPercentSpawn(TokenType.PURPLE));
        Assert.Equal(-2f, odds.GetPercentSpawn(TokenType.YELLOW));
        Assert.Same(odds, TokenSpawnManager.Instance);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void AKindThatIsNeitherHasNoOdds(int kind)
    {
        var odds = new TokenSpawnManager(30, 5);
        Assert.Equal(0f, odds.GetPercentSpawn((TokenType)kind));
    }

    [Theory]
    // seconds of play → fetches
    [InlineData(14.5f, 0)]
    [InlineData(15.5f, 1)]
    [InlineData(30.0f, 1)]
    [InlineData(31.0f, 2)]
    public void TheOddsAreFetchedAfterEveryFifteenSecondsOfPlay(float seconds, int fetches)
    {
        var fx = new EffectsHost(frameTime: 0.1f);
        var odds = new TokenSpawnManager(30, 0);
        int asked = 0;
        // The callback stands in for the request and only counts, so the test sees when a fetch is
        // due without any answer changing the odds.
        odds.RequestTokenConfig = () => asked++;
        new GameObject("Run").AddComponent<RunTicker>(t => t.Odds = odds);
        fx.RunSeconds(seconds);
        Assert.Equal(fetches, asked);
    }

    /// <summary>
    /// The draw is compared with the purple odds first, then with the appear odds, both limits
    /// included: with 15 and 10, a draw of 10 is purple, 10.001 to 15 is yellow, and above 15 shows
    /// nothing. Odds of zero never match, even for a draw of 0, so 0 against 5 and 0 gives yellow.
    /// </summary>
    [Theory]
    // draw, appear odds, purple odds → kind shown (null: no token)
    [InlineData(10f, 15f, 10f, TokenType.PURPLE)]
    [InlineData(10.001f, 15f, 10f, TokenType.YELLOW)]
    [InlineData(15f, 15f, 10f, TokenType.YELLOW)]
    [InlineData(15.001f, 15f, 10f, null)]
    [InlineData(10f, 10f, 10f, TokenType.PURPLE)]
    [InlineData(0f, 10f, 10f, TokenType.PURPLE)]
    [InlineData(100f, 100f, 100f, TokenType.PURPLE)]
    [InlineData(0f, 0f, 0f, null)]
    [InlineData(0f, 5f, 0f, TokenType.YELLOW)]
    [InlineData(50f, 30f, 30f, null)]
    public void ADrawUpToTheAppearOddsShowsAToken(float draw, float appear, float purple, TokenType? shown) =>
        Assert.Equal(shown, Collectable.Decide(draw, appear, purple));

    /// <summary>Calls the spawner's per-frame hook, as the session manager does during a signed-in run.</summary>
    sealed class RunTicker : Component
    {
        public TokenSpawnManager? Odds;
        /// <summary>
        /// Until Odds is set, the frame passes without a call.
        /// </summary>
        protected override void Update() => Odds?.OnUpdate();
    }
}
