namespace Skyhop.Game;

/// <summary>The kind of an offer in the shop.</summary>
public enum IAPPackageType { CONSUMABLE = 0, SUBSCRIPTION_CASUAL = 1, SUBSCRIPTION_HARDCORE = 2 }
