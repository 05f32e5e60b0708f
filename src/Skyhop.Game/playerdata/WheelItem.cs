using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>One segment of the fortune wheel: what it grants, its weight in the draw and the amount on offer.</summary>
public sealed class WheelItem
{
    public int index;
    public RewardType rewardType;
    /// <summary>Weight in the draw.</summary>
    public int percent;
    /// <summary>Range of the random multiplier, both ends included.</summary>
    public (int x, int y) randomAmount = (1, 1);
    /// <summary>Amount per unit of the multiplier.</summary>
    public int factor = 1;
    /// <summary>The amount on offer, rolled by <see cref="Refresh"/>.</summary>
    public int rewardAmount;
    public Image? image;
    /// <summary>Shown instead of <see cref="image"/> while a token segment grants hearts; may be absent.</summary>
    public Image? backupImage;
    public Label? text;
    public UiSparkles? appearFX;
    /// <summary>[0] for tokens and hearts, [1] for the hearts of a special gift.</summary>
    public UiSparkles[] GiftEffects = [];

    RewardType _cacheRewardType;
    int _cacheFactor;

    public int Index => index;
    public RewardType RewardT => rewardType;
    public int Percent => percent;
    public int RewardAmount => rewardAmount;
    public Image? Image => image;
    public Image? BackupImage => backupImage;
    public Label? Text => text;
    public UiSparkles? AppearFX => appearFX;

    /// <summary>Rolls the amount: the factor times a multiplier drawn from the range.</summary>
    public void Refresh()
    {
        int low = Math.Min(randomAmount.x, randomAmount.y), high = Math.Max(randomAmount.x, randomAmount.y);
        int m = GameRandom.Range(low, high + 1);
        rewardAmount = factor * m;
        if (text is not null) text.Text = rewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Turns the segment into another kind (a token segment into hearts while purple tokens are off).</summary>
    public void ForceSet(RewardType type, int newFactor)
    {
        // Only the segment's own values are cached, so a second call does not lose them.
        if (_cacheFactor == 0)
        {
            _cacheRewardType = rewardType;
            _cacheFactor = factor;
        }
        rewardType = type;
        factor = newFactor;
        ShowBackup(true);
        Refresh();
    }

    /// <summary>Takes the segment's own kind back after <see cref="ForceSet"/>.</summary>
    public void ResetData()
    {
        if (_cacheFactor == 0) return;
        rewardType = _cacheRewardType;
        factor = _cacheFactor;
        ShowBackup(false);
        _cacheFactor = 0;
        Refresh();
    }

    void ShowBackup(bool backup)
    {
        if (backupImage is null) return;
        backupImage.GameObject.SetActive(backup);
        image?.GameObject.SetActive(!backup);
    }
}
