namespace Skyhop.Game;

/// <summary>Kinds of analytics event; the number is what the server receives.</summary>
public enum TrackingEventID
{
    START_ROUND = 0,
    END_ROUND = 1,
    USE_HEART = 2,
    WATCH_ADS = 3,
    INVITE_FRIEND = 4,
    CLICK_GIFT = 5,
    BUY_ITEM = 6,
    INVITATION_GIFT = 7,
    SPIN = 8,
    PLAYER_SCORE = 9,
}

/// <summary>Where an ad or invite was started.</summary>
public enum ActionLocation { NONE = 0, IN_GAME = 1, AT_HOME = 2, SPIN = 3 }

/// <summary>How an invite was sent.</summary>
public enum ShareType { NONE = 0, EMAIL = 1, SOCIAL = 2 }

/// <summary>What was bought.</summary>
public enum BuyType { NONE = 0, UNLOCK_SKIN = 1, UNLOCK_ICON = 2 }
