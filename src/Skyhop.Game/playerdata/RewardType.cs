namespace Skyhop.Game;

/// <summary>What a wheel segment grants.</summary>
public enum RewardType { TOKEN = 0, HEART = 1, SPECIAL_GIFT = 2 }
