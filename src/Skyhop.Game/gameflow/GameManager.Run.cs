using System.Collections;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

// Starting, pausing, scoring and ending the run.
public partial class GameManager
{
    static readonly WaitForSecondsRealtime StreakEffectDelay = new(0.1f);
    static readonly WaitForSeconds ReloadDelay = new(0.1f);
    static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>The Play button: spends a heart (unless it is already paid) and starts the run.</summary>
    public void OnPlayGameTap()
    {
        Log.Debug($"Play Game: {IsRestartLevel}");
        if (GameData.Instance.Heart <= 0 && !IsRestartLevel)
        {
            ShowNoMoreHeartToPlay();
            return;
        }
        foreach (var o in objectsToDisableOnStartGame) o.SetActive(false);
        foreach (var o in objectsToEnableOnStartGame) o.SetActive(true);
        if (!IsRestartLevel)
        {
            TrackingManager.Instance?.TrackEvent(TrackingEventID.USE_HEART, [0, 1]);
            LivesSystem.instance?.RemoveLife();
        }
        play();
    }

    void play()
    {
        IsRestartLevel = false;
        showAd();
        isHomceScene = false;
        pauseGame(false);
        flagText?.GameObject.SetActive(true);
        Character.StartRun();
        ActiveCameraMovement();
        RunStats.RunsStarted++;
        StartRoutine(PlayStreakEffectSoon());
    }

    IEnumerator PlayStreakEffectSoon()
    {
        yield return StreakEffectDelay;
        streakPartifleSystem?.Play();
    }

    void showAd() => AdsManager.Instance?.OnRequestShowInterstitial();

    /// <summary>
    /// Pauses or resumes the run: the character's body stands still in the air where it is (no fall, no contact),
    /// its trail and animation stop with it, and the hazards wait; the time scale stays.
    /// </summary>
    public void pauseGame(bool p)
    {
        paused = p;
        var character = Player.instance;
        character?.HoldStill(p);
        var animator = character?.animator;
        if (p && animator is not null) animationSpeed = animator.Speed;
        if (character?.trailParticle is { } trail)
        {
            if (p) trail.Stop();
            else trail.Play();
        }
        if (animator is not null) animator.Speed = p ? 0 : animationSpeed;
    }

    /// <summary>A landing or the flag bonus: the multiplier times the current streak; the score may fall below 0.</summary>
    public void addPoint(int scoreMultiplier)
    {
        score += scoreMultiplier * Character.currentPerfectStreak;
        updateScore();
    }

    void updateScore()
    {
        scoreText?.SetText(score);
    }

    public void SetCheckpoint(Vector3 checkpoint) => lastCheckpoint = checkpoint + new Vector3(0, 0.6f, 0);

    /// <summary>The flag was reached: the next scene plays the next level at once with this score.</summary>
    public void SaveLevelUpScore()
    {
        KeepBest();
        IsPlayImmediately = true;
        GameData.Instance.Level += 1;
        Prefs.SetInt("LevelUpScore", score);
    }

    /// <summary>The character died here: the skull effect.</summary>
    public void Dead(Vector3 deathPosition)
    {
        RunStats.Deaths++;
        Pool.Spawn(Constants.POOL_EFFECT_DEATH, deathPosition, Quaternion.Identity);
        // The run is over but for the popup: going home now would put the home dialog under the continue popup.
        homeButton?.SetActive(false);
    }

    /// <summary>Ends the run: records the best score and goes back to level 1, on the home screen or straight into a new run.</summary>
    public void lose(Vector3 deathPosition, bool isPlayImmediately)
    {
        SoundManager.instance?.playAudio("death");
        Character.disablePlayer(false);
        IsPlayImmediately = isPlayImmediately;
        TrackingManager.Instance?.TrackEvent(TrackingEventID.END_ROUND, [level, GameData.TokenInGame]);
        GameData.TokenInGame = 0;
        KeepBest();
        GameData.Instance.Level = 1;
        StartRoutine(ReloadAfterShortWait());
    }

    /// <summary>
    /// Keeps the best score (under "HighScore", only when strictly higher) and the best level reached. Every way a
    /// run ends or may end goes through here: a lost run, Continue, Home → YES, the flag, and the app closed or
    /// paused by the system mid-run. Hearts are neither spent nor granted by it.
    /// </summary>
    void KeepBest()
    {
        if (score > highScore)
        {
            highScore = score;
            Prefs.SetInt("HighScore", highScore);
            if (highScoreText is not null) highScoreText.Text = highScore.ToString();
        }
        var data = GameData.Instance;
        if (!isHomceScene && data.HighScore < level) data.HighScore = level;
    }

    IEnumerator ReloadAfterShortWait()
    {
        yield return ReloadDelay;
        ReloadActiveScene();
    }

    /// <summary>Replays the same level with its heart already paid.</summary>
    public void RestartLevel()
    {
        Log.Debug("Restart Level");
        // The replay starts from 0: the score reached so far is kept now or never.
        KeepBest();
        IsRestartLevel = true;
        ReloadActiveScene();
    }

    public void reloadSceneAfterDelay(float delay) => StartRoutine(ReloadByIndexAfter(delay));

    IEnumerator ReloadByIndexAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        var scenes = Runtime.Current.Scenes;
        scenes.LoadScene(scenes.ActiveScene?.BuildIndex ?? 0);
    }

    static void ReloadActiveScene()
    {
        var scenes = Runtime.Current.Scenes;
        scenes.LoadScene(scenes.ActiveScene?.Name ?? Constants.GAME_SCENE_NAME);
    }

    /// <summary>Continue in place: back to the last checkpoint, the world redrawn, then a 3-2-1 countdown.</summary>
    public void rewardPlayer() => StartRoutine(ContinueInPlace());

    IEnumerator ContinueInPlace()
    {
        // The death popup that offered this gives way to the countdown; the camera goes back to following.
        popupContinue?.Close();
        popupNoMoreHeart?.Close();
        Character.PrepareToRun(lastCheckpoint);
        ActiveCameraMovement();
        if (lastWorldBit is not null && lastWorldBit.type is WorldBit.Type.Walljump or WorldBit.Type.Breakable)
            lastWorldBit.resetWorldBit();
        worldGeneration?.ReAppearWorld();
        for (int n = 3; n >= 1; n--)
        {
            ShowCountDown(n);
            yield return OneSecond;
        }
        countDownText?.GameObject.SetActive(false);
        pauseGame(false);
        Character.enablePlayer();
        homeButton?.SetActive(true);
    }

    void ShowCountDown(int value)
    {
        if (countDownText is null) return;
        countDownText.GameObject.SetActive(true);
        countDownText.Text = value.ToString();
    }

    /// <summary>The home button during a run: freezes the game and asks whether to go home.</summary>
    public void OnHomeTap()
    {
        // Not while a death waits for its popup: the popup offers its own way home.
        if (Player.instance is { IsDead: true }) return;
        pauseGame(true);
        Time.TimeScale = 0;
        panelYesNo?.Open(Constants.RETURN_HOME_TITLE, "YES", "NO", ReturnHome, ResumeFromHomeDialog);
    }

    void ReturnHome()
    {
        Time.TimeScale = 1;
        KeepBest();
        // This run ends without its report: its tokens must not count in the next run's.
        GameData.TokenInGame = 0;
        GameData.Instance.Level = 1;
        ReloadActiveScene();
    }

    void ResumeFromHomeDialog()
    {
        Time.TimeScale = 1;
        pauseGame(false);
    }

    public void DeactiveCameraMovement()
    {
        foreach (var c in cameraMoves) c.Enabled = false;
    }

    public void ActiveCameraMovement()
    {
        foreach (var c in cameraMoves) c.Enabled = true;
    }
}
