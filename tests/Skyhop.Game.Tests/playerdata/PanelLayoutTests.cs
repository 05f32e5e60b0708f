/*
 * Checks that panels stay on screen at several window sizes and clear of the top bar and the ad
 * banner. WithBanner builds a game scene with the banner showing, Open brings up one panel by
 * name, and the tests compare screen rectangles after some seconds of frames. Y grows downwards,
 * so a rectangle's YMax is its bottom edge. Parts are found by object name, so renaming one in the
 * game breaks these tests.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.PlayerData;

public class PanelLayoutTests
{
    /// <summary>
    /// Pairs each size with each panel: 6 sizes by 7 panels make 42 cases.
    /// </summary>
    public static IEnumerable<object[]> Screens()
    {
        (int, int)[] sizes = [(540, 960), (540, 1170), (1280, 720), (960, 540), (800, 800), (800, 600)];
        string[] panels = ["Continue", "NoMoreHeart", "AddMoreLife", "LifeShop", "InviteFriend", "Inventory", "CoinDetail"];
        foreach (var (w, h) in sizes)
            foreach (var panel in panels)
                yield return [w, h, panel];
    }

    // The game scene with the house banner at the bottom, as a player sees the panels.
    static GameSceneHost WithBanner(int width, int height)
    {
        Assert.True(HouseAdSettings.TryParse("latency=0.2", out var ads, out _));
        // The ad network has to be installed before the scene loads, hence the callback; the fixed
        // seed keeps runs alike.
        var game = new GameSceneHost(width, height, beforeLoad: () => HouseAdNetwork.Install(ads, seed: 5).backgroundImpressions = false);
        AdsManager.ApplyAccount(0, 150, 15);
        // Gives the banner time to appear after the configured latency. The assertion below stops
        // the test here if it has not, since the overlap checks need it.
        game.Host.RunSeconds(0.5f);
        Assert.True(((HouseAdNetwork)AdSdk.Current!).IsBannerShown);
        return game;
    }

    static Component Open(GameManager manager, string panel)
    {
        // The returned component is the root under which the tests look for the card and buttons.
        // The default branch serves "CoinDetail", but a mistyped name would land there too.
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
        var game = WithBanner(width, height);
        var shown = Open(game.Manager, panel);
        game.Host.RunSeconds(2f);

        var rects = shown.GameObject.GetComponentsInChildren<UiRect>();
        var card = rects.First(r => r.Name == "CardBody").ScreenRect;
        // The top edge is not checked here because the comparison with the top bar below is
        // stricter.
        Assert.True(card.X >= 0 && card.XMax <= width && card.YMax <= height, $"{panel} at {card} leaves the {width}x{height} screen");
        // The top bar is drawn over the panels' dimmer: the card and its ribbon start below it, so it covers neither.
        var topBar = GameObject.Find("TopBar")!.GetComponentsInChildren<UiRect>();
        // The lowest bottom edge of the three pills counts as the end of the bar.
        float bar = topBar.Where(r => r.Name is "Hearts" or "Best" or "Coins").Max(r => r.ScreenRect.YMax);
        // The "or" belongs to the name pattern and binds tighter than &&, so both names must also
        // be active. Half a pixel of overlap is allowed for rounding.
        foreach (var part in rects.Where(r => r.Name is "CardBody" or "Ribbon" && r.GameObject.ActiveInHierarchy))
            Assert.True(part.ScreenRect.Y >= bar - 0.5f, $"{panel}'s {part.Name} at {part.ScreenRect} runs under the top bar ending at {bar}");
        // Single throws unless exactly one banner exists, so a missing banner cannot let the check
        // pass.
        var banner = EngineObject.FindObjectsOfType<UiRect>().Single(r => r.Name == "AdBanner").ScreenRect;
        foreach (var button in shown.GameObject.GetComponentsInChildren<Button>().Where(b => b.Interactable))
        {
            var r = button.Rect.ScreenRect;
            // Two rectangles overlap only if they do so on both axes; edges that merely touch do
            // not count.
            Assert.False(r.X < banner.XMax && banner.X < r.XMax && r.Y < banner.YMax && banner.Y < r.YMax,
                $"the banner {banner} covers {panel}'s button {button.Name} at {r}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(720, 1280)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    public void TheDailyWheelOpensWhollyOnScreenClearOfTheTopBarAndTheBanner(int width, int height)
    {
        var game = WithBanner(width, height);
        PanelSpin.instance!.Open();
        game.Host.RunSeconds(1f);

        var frame = PanelSpin.instance.parentBG!.GameObject;
        var parts = frame.GetComponentsInChildren<UiRect>()
            .Where(r => r.GameObject.ActiveInHierarchy && r.Name is "Rim" or "Ribbon" or "CloseSpin" or "FreeSpin" or "VideoSpin")
            .ToList();
        // Guards the loop below, which would pass silently for a part that was renamed or
        // inactive. Names are made distinct because several rects may share one.
        Assert.Equal(5, parts.Select(p => p.Name).Distinct().Count());
        var pills = GameObject.Find("TopBar")!.GetComponentsInChildren<UiRect>().Where(r => r.Name is "Hearts" or "Best" or "Coins").ToList();
        var banner = EngineObject.FindObjectsOfType<UiRect>().Single(r => r.Name == "AdBanner").ScreenRect;
        foreach (var part in parts)
        {
            var r = part.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{part.Name} at {r} leaves the {width}x{height} screen");
            // Unlike the panels' cards, the wheel's parts may reach up beside a pill, so each pill
            // is tested by itself rather than by the bar's lowest edge.
            foreach (var pill in pills)
                Assert.False(Overlap(r, pill.ScreenRect), $"{part.Name} at {r} runs under the top bar's {pill.Name} at {pill.ScreenRect}");
            Assert.False(Overlap(r, banner), $"the banner {banner} covers {part.Name} at {r}");
        }
    }

    /// <summary>
    /// Strict comparisons: spans 0 to 10 and 10 to 20 share an edge but do not overlap, as 10 &lt;
    /// 10 is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
