using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The level progress bar with the current and next level numbers.</summary>
public class ProgressSlider : Component
{
    public static ProgressSlider instance = null!;

    public Label? currentLevelText;
    public Label? nextLevelText;
    public Slider? progressSlider;
    /// <summary>How far along the level the character is (its z).</summary>
    public float currentProgress;
    /// <summary>The distance at which the level is complete.</summary>
    public float maximumProgress;
    /// <summary>Where the run starts (the character's start z): the bar is empty there.</summary>
    public float minimumProgress;
    public int currentLevel;
    bool finished;

    public float percentageCompleted => currentProgress / maximumProgress * 100;

    // The bar wakes with the run's heads-up display, after the session manager has set the level.
    protected override void Awake()
    {
        instance = this;
        if (GameManager.instance is { } manager) updateLevelTexts(manager.level);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    public void updateLevelTexts()
    {
        if (currentLevelText is not null) currentLevelText.Text = currentLevel.ToString();
        if (nextLevelText is not null) nextLevelText.Text = (currentLevel + 1).ToString();
    }

    public void updateLevelTexts(int _currentLevel)
    {
        currentLevel = _currentLevel;
        updateLevelTexts();
    }

    public void updateProgressBar() => updateProgressBar(currentProgress - minimumProgress, maximumProgress - minimumProgress);

    /// <summary>The flag is reached: the bar is full, and stays full while the character runs out past it.</summary>
    public void fillToEnd()
    {
        finished = true;
        updateProgressBar(1, 1);
    }

    public void updateProgressBar(float currentProgress, float maximumProgress)
    {
        if (progressSlider is not null) progressSlider.Value = finished ? 1 : currentProgress / maximumProgress;
    }
}
