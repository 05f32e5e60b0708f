/*
 * Keeps the player's state in memory for the run. GameData is the front: its Heart and Coin read
 * and write the UserData held by SaveGameManager, then tell GameManager, if there is one, to show
 * the change. LivesSystem changes hearts through GameData.Heart, so the cap there holds for it
 * too. Both singletons are made on first use, and the save requests do nothing.
 */
using Skyhop.Engine;

namespace Skyhop.Game;

// Temporary: the smallest data model the run loop needs until the player data, save store,
// lives system, server client and login land. Removed when they do.

public enum LoginServiceType { FB = 0, GG = 1, TWITTER = 2, EMAIL = 3, GUEST = 4, NONE = 5 }

public class LoginService : Component
{
    public static LoginServiceType CurLoginServiceType = LoginServiceType.GUEST;
}

public class UserData
{
    public string Memo = "";
    public int LevelGetToken;
    public int Token;
    public int Heart = Constants.MaxHeart;
}

public class SaveGameManager
{
    static SaveGameManager? instance;
    public static SaveGameManager Instance => instance ??= new SaveGameManager();
    public UserData userData = new();
    public UserData User => userData;
    public void OnRequestSaveGame() { }
    public void OnEndOfFrame() { }
    public void OnApplicationPause(bool paused) { }
}

public class GameData
{
    static GameData? instance;
    public static GameData Instance => instance ??= new GameData();
    public static int TokenInGame;
    public int Level = 1;
    public string NickName = "Guest";
    int inventoryHeart;
    public int InventoryHeart { get => inventoryHeart; set => inventoryHeart = value; }
    public int Heart
    {
        get => SaveGameManager.Instance.User.Heart;
        set
        {
            // Hearts above the cap move to the inventory, counted before value is cut: at MaxHeart
            // - 1, adding 3 stores MaxHeart and puts 2 in inventoryHeart.
            if (value > Constants.MaxHeart) { inventoryHeart += value - Constants.MaxHeart; value = Constants.MaxHeart; }
            SaveGameManager.Instance.User.Heart = value;
            // SetHeart is passed no count, so the new one is stored first.
            GameManager.instance?.SetHeart();
        }
    }
    public int Coin { get => SaveGameManager.Instance.User.Token; set { SaveGameManager.Instance.User.Token = value; GameManager.instance?.updateCoinText(value); } }
    public int YellowToken { get; set; }
    public int PurpleTokenInWeek { get; set; }
    public int HighScore { get; set; }
    /// <summary>
    /// Level, nickname and inventory start afresh, but Heart and Coin stay, as they live in
    /// SaveGameManager's user.
    /// </summary>
    public static void ResetForTests() { instance = null; TokenInGame = 0; }
}

public class LivesSystem : Component
{
    public static LivesSystem? instance;
    public void Init() { }
    /// <summary>
    /// Answers at once, inside the call, with the current hearts; neither callback is kept, so
    /// Unsubscribe has nothing to remove.
    /// </summary>
    public void Subscribe(Action<TimeSpan, int> updateCallback, Action<int> finishCallback) => finishCallback(GameData.Instance.Heart);
    public void Unsubscribe(Action<TimeSpan, int> updateCallback, Action<int> finishCallback) { }
    public void RemoveLife() => GameData.Instance.Heart = Math.Max(0, GameData.Instance.Heart - 1);
    public void AddLife(int amount) => GameData.Instance.Heart += amount;
}

public class APIManager : Component
{
    public static APIManager? Instance;
    public List<Action<int>> OnRequestRewardByInvitationSuccess = new();
    public List<Action<string>> OnRequestRewardByInvitationFailed = new();
    public void RequestRewardByInvitation() { }
}
