using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.PlayerData;

public class PanelLayoutTests
{
    public static IEnumerable<object[]> Screens()
    {
        (int, int)[] sizes = [(540, 960), (540, 1170), (1280, 720), (800, 600)];
        string[] panels = ["Continue", "NoMoreHeart", "AddMoreLife", "LifeShop", "InviteFriend", "Inventory", "CoinDetail"];
        foreach (var (w, h) in sizes)
            foreach (var panel in panels)
                yield return [w, h, panel];
    }

    static Component Open(GameManager manager, string panel)
    {
        switch (panel)
        {
            case "Continue": manager.OpenPopupContinue(); return manager.popupContinue!;
            case "NoMoreHeart": manager.OpenPopupNoMoreHeart(); return manager.popupNoMoreHeart!;
            case "AddMoreLife": manager.OpenPanelAddMoreLife(); return manager.AddMoreLife!;
            case "LifeShop": manager.LifeShop!.Open(); return manager.LifeShop;
            case "InviteFriend": manager.InviteFriend!.Open(); return manager.InviteFriend;
            case "Inventory": manager.OpenInventory(); return manager.Inventory!;
            default: manager.OpenPopupCoinDetail(); return manager.popupCoinDetail!;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryPanelOpensWhollyOnScreenBelowTheTopBar(int width, int height, string panel)
    {
        var game = new GameSceneHost(width, height);
        var shown = Open(game.Manager, panel);
        game.Host.RunSeconds(2f);

        var card = shown.GameObject.GetComponentsInChildren<UiRect>().First(r => r.Name == "CardBody").ScreenRect;
        var bar = GameObject.Find("Hearts")!.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(card.X >= 0 && card.XMax <= width && card.YMax <= height, $"{panel} at {card} leaves the {width}x{height} screen");
        Assert.True(card.Y >= bar.YMax - bar.Height * 0.5f, $"{panel} at {card} runs under the top bar {bar}");
    }
}
