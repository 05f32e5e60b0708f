/*
 * Runs the whole game scene without a screen and checks what tokens do to the player's counts,
 * sounds and effects, how often they appear, and what a fresh scene contains. Each test first
 * calls the Scene helper, which clears single instances left by earlier tests and builds a new
 * scene host. The test then sets odds on the manager or places token slots, and drives time
 * forward in frames or seconds through the host. Player data and the run counter are static and
 * outlive a scene, so credits are checked as differences from values read beforehand.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.World;

public class TokenPickupSceneTests
{
    [Theory]
    [InlineData(100f, 100f, TokenType.PURPLE, "+1 Glimmer <sprite=\"coin2\" index=0>")]
    [InlineData(100f, 0f, TokenType.YELLOW, "+1 Point <sprite=\"gold2_no_logo\" index=0>")]
    public void RunningIntoATokenCreditsItWithALabelASoundAndSparkles(float appear, float purple, TokenType kind, string label)
    {
        var scene = Scene(1280, 720);
        scene.StartRun();
        var manager = scene.Manager;
        // Both percentages must be set before the slot's first frame, because that is when it
        // draws whether it appears and of which kind. With 100 it surely appears; a purple share
        // of 100 or 0 then leaves a single possible kind.
        manager.percentAppearToken = appear;
        manager.collectablePurplePercentage = purple;
        var data = GameData.Instance;
        int coins = data.Coin, week = data.PurpleTokenInWeek, yellow = data.YellowToken, run = GameData.TokenInGame;
        var audio = scene.Host.Runtime.Audio;
        int sounds = audio.PlayCount(GameSounds.Coin);

        // The slot decides its kind when it first runs, out of reach; then it is put in the character's way.
        var slot = TokenSlot.Create(new GameObject("Piece").Transform, scene.Position + new Vector3(0, 40f, 0));
        scene.Host.Step();
        Assert.Equal(kind, slot.type);
        Assert.Same(manager.tokenMaterials[(int)kind], slot.renderer!.SharedMaterial);
        Assert.True(slot.coinFlyFXs[(int)kind].IsPlaying);
        // The other kind's effect is found by flipping the index, 1 - 0 = 1 and 1 - 1 = 0, which
        // works only while the two kinds are numbered 0 and 1.
        Assert.False(slot.coinFlyFXs[1 - (int)kind].IsPlaying);
        // The angle is read after the first frame, so the difference below covers exactly one
        // frame of turning at 150 degrees a second; a frame of 1/60 s would give 2.5 degrees.
        var turned = Rotation.ToEuler(slot.Transform.Rotation).Y;
        scene.Host.Step();
        Assert.Equal(150f * scene.Host.FrameTime, Rotation.ToEuler(slot.Transform.Rotation).Y - turned, 2);

        slot.Transform.Position = scene.Position;
        Assert.True(scene.Host.RunUntil(() => !slot.GameObject.ActiveSelf, 10), "the character did not take the token");
        // A purple token raises both the coin total and the weekly count, a yellow one just its
        // own total; the run counter goes up by one for either.
        Assert.Equal(kind == TokenType.PURPLE ? coins + 1 : coins, data.Coin);
        Assert.Equal(kind == TokenType.PURPLE ? week + 1 : week, data.PurpleTokenInWeek);
        Assert.Equal(kind == TokenType.YELLOW ? yellow + 1 : yellow, data.YellowToken);
        Assert.Equal(run + 1, GameData.TokenInGame);
        Assert.Equal(sounds + 1, audio.PlayCount(GameSounds.Coin));

        scene.Host.Step();
        var shown = EngineObject.FindObjectsOfType<TextLabel3D>().Find(l => l.Text == label);
        Assert.NotNull(shown);
        Assert.True(shown.Transform.Position.Y > slot.Transform.Position.Y + 3f);
        // The name is matched by its start, so a suffix on a pooled copy does no harm, while the
        // position must equal the slot's exactly.
        Assert.Contains(EngineObject.FindObjectsOfType<ParticleEffect>(), e => e.GameObject.Name.StartsWith(Constants.POOL_EFFECT_GET_COIN) && e.Transform.Position == slot.Transform.Position);
    }

    [Fact]
    public void AGuestAtLevelOneSeesPurpleTokensInATenthOfTheSlotsAndNeverFetchesOdds()
    {
        var scene = Scene(1280, 720);
        // A fixed seed makes the 600 draws below come out the same in every run.
        GameRandom.Seed(11);
        var odds = TokenSpawnManager.Instance!;
        int fetches = 0;
        odds.RequestTokenConfig = () => fetches++;
        Assert.Equal(10f, scene.Manager.percentAppearToken);

        var piece = new GameObject("Piece").Transform;
        var slots = new List<Collectable>();
        // The slots hang 60 units up, so the character takes none of them and an inactive slot can
        // only mean that the draw hid it.
        for (int i = 0; i < 600; i++) slots.Add(TokenSlot.Create(piece, new Vector3(0, 60f, i * 2f)));
        scene.Host.Step();
        var shown = slots.FindAll(s => s.GameObject.ActiveSelf);
        // Ten percent of 600 slots is 60; the range allows 20 either way.
        Assert.InRange(shown.Count, 40, 80);
        Assert.All(shown, s => Assert.Equal(TokenType.PURPLE, s.type));

        scene.StartRun();
        scene.Host.RunSeconds(20);
        Assert.Equal(0, fetches);
    }

    [Fact]
    public void TheGameSceneHasEveryEffectPoolAndTheLevelPalettes()
    {
        var scene = Scene(540, 960);
        foreach (var pool in new[]
        {
            Constants.POOL_EFFECT_DEATH, Constants.POOL_EFFECT_LAND_JUMP, Constants.POOL_EFFECT_DOUBLE_JUMP,
            Constants.POOL_EFFECT_AI_DEATH, Constants.POOL_EFFECT_GET_COIN, Constants.POOL_EFFECT_3D_TEXT,
        })
            Assert.True(Pool.Has(pool), $"no pool '{pool}'");
        Assert.NotNull(TextMeshSpawner.instance);
        Assert.NotNull(SoundManager.instance);
        Assert.Equal(LevelPalettes.Count, scene.Manager.palettes.Length);
        Assert.Equal(13f, Camera.Main!.OrthographicSize);
        // Palettes repeat every ten levels: level 14 uses index 4, and level 10 uses index 0.
        var palette = scene.Manager.palettes[GameData.Instance.Level % 10];
        Assert.Equal(palette.minGradient, BackgroundSwitcher.firstColor);
        Assert.Equal(palette.Blocks, scene.Manager.blockMaterial!.Color);
        Assert.Single(EngineObject.FindObjectsOfType<TextMeshSpawner>());
    }

    // The scene host resets the time scale before it makes its runtime, so it needs one to exist already; the
    // single instances of an earlier app process are let go, as a new process would have none.
    static GameSceneHost Scene(int width, int height)
    {
        if (!Runtime.HasCurrent) _ = new HeadlessHost();
        SoundManager.instance = null;
        TextMeshSpawner.instance = null;
        CameraScript.instance = null;
        TrackingManager.Instance = null;
        ReviewController.Instance = null;
        return new GameSceneHost(width, height);
    }
}
