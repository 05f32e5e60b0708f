/*
 * Checks inviting a friend from the moment the invite panel opens to the toast, the panel's share
 * type and the analytics event that result. Open builds the game scene with a recording analytics
 * service and leaves the invite panel open. A test then either clicks through the built-in share
 * dialog or puts its own share sheet and app checker into the static PlatformServices hooks before
 * calling the panel. Those hooks are shared by the whole process, so a double must be in place
 * before the click that uses it.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.Engagement;

public class InviteTests
{
    static string ToastText => Toast.Instance!.textToast!.Text;
    static RecordingHostServices Desktop(GameSceneHost game) => (RecordingHostServices)game.Host.Services;

    /// <summary>
    /// Answers true just for the package names given, so a test states exactly which apps exist on
    /// the pretend device.
    /// </summary>
    sealed class Installed(params string[] packages) : IAppChecker
    {
        public bool IsInstalled(string packageName) => packages.Contains(packageName);
    }

    sealed class RecordingSheet(ShareResult answer) : IShareSheet
    {
        public readonly List<ShareRequest> Requests = new();

        public void Share(ShareRequest request, Action<ShareResult, string?> callback)
        {
            // The answer comes back before Share returns, so a test can check the toast right
            // after the click without stepping a frame.
            Requests.Add(request);
            callback(answer, null);
        }
    }

    static (GameSceneHost Game, PanelInviteFriend Panel, RecordingAnalytics Service) Open()
    {
        var service = new RecordingAnalytics();
        // The factory is set in the beforeLoad hook and Init follows, so that the invite events
        // end up in the service handed back to the test.
        var game = new GameSceneHost(beforeLoad: () => PlatformServices.EventAnalytics = () => service);
        TrackingManager.Instance!.Init();
        game.Click("AddHearts");
        game.Host.Step();
        game.Click("InviteFriends");
        game.Host.Step(20);
        return (game, game.Manager.InviteFriend!, service);
    }

    [Theory]
    [InlineData("CopyLink", "Invitation Has Been Sent")]
    [InlineData("SendMail", "Invitation Has Been Sent")]
    [InlineData("CancelShare", "Failed")]
    public void The_share_dialog_counts_a_choice_as_shared_and_cancel_as_not(string button, string toast)
    {
        var (game, panel, service) = Open();
        game.Click("Invite");
        game.Host.Step(20);
        Assert.True(PanelShareSheet.instance!.GameObject.ActiveSelf);
        game.Click(button);
        game.Host.Step();

        Assert.Equal(toast, ToastText);
        Assert.False(PanelShareSheet.instance.GameObject.ActiveSelf);
        var desktop = Desktop(game);
        string text = "Come and claim daily reward!! " + Constants.DEFAULT_REFERRAL_LINK;
        if (button == "CopyLink") Assert.Equal(text, desktop.Clipboard);
        // The text goes through EscapeDataString because it holds spaces and a link; a space
        // becomes %20 and cannot cut the mail address short.
        if (button == "SendMail")
            Assert.Equal("mailto:?subject=Share&body=" + Uri.EscapeDataString(text), Assert.Single(desktop.OpenedUrls));
        // Cancel resets the panel's type to NONE, while the event below still says EMAIL for all
        // three buttons: it records what was tried, not how it ended.
        Assert.Equal(button == "CancelShare" ? (int)ShareType.NONE : (int)ShareType.EMAIL, panel.CurShareType);
        var (name, parameters) = service.Timed.Last(t => t.Name == "INVITE_FRIEND");
        Assert.Equal("UserID=Guest,Level=0,Location=AT_HOME,ShareType=EMAIL", string.Join(",", parameters!.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void Without_messenger_its_page_opens_and_the_invite_fails()
    {
        var (game, _, service) = Open();
        game.Click("Messenger");
        Assert.Equal(PanelInviteFriend.MESSENGER_STORE_LINK, Assert.Single(Desktop(game).OpenedUrls));
        Assert.Equal("Failed", ToastText);
        Assert.False(PanelShareSheet.instance!.GameObject.ActiveSelf);
        // The attempt is logged as SOCIAL even though it failed and no share dialog opened.
        Assert.Contains(service.Timed, t => t.Name == "INVITE_FRIEND" && t.Parameters!.Any(p => p.Value == "SOCIAL"));
    }

    [Fact]
    public void With_only_messenger_lite_installed_the_share_goes_to_lite_and_says_shared()
    {
        var (game, panel, _) = Open();
        var sheet = new RecordingSheet(ShareResult.Shared);
        PlatformServices.ShareSheet = () => sheet;
        PlatformServices.AppChecker = () => new Installed(Constants.FACEBOOK_MESSAGER_LITE_PACKAGE_NAME);
        panel.Click_InviteSocial();
        // The request must name the lite package alone; a target that is not installed could not
        // take the share.
        Assert.Equal([Constants.FACEBOOK_MESSAGER_LITE_PACKAGE_NAME], Assert.Single(sheet.Requests).Targets);
        Assert.Equal(("Share", "Orvane"), (sheet.Requests[0].Subject, sheet.Requests[0].Title));
        // A successful social share says "Shared!", unlike an email invite, which says "Invitation
        // Has Been Sent".
        Assert.Equal("Shared!", ToastText);
        Assert.Empty(Desktop(game).OpenedUrls);
    }

    [Theory]
    [InlineData(ShareResult.NotShared)]
    [InlineData(ShareResult.Unknown)]
    public void After_a_failed_invite_a_later_share_sheet_success_still_says_sent(ShareResult failure)
    {
        var (_, panel, _) = Open();
        PlatformServices.AppChecker = () => new Installed(Constants.FACEBOOK_MESSAGER_PACKAGE_NAME);
        PlatformServices.ShareSheet = () => new RecordingSheet(failure);
        panel.Click_InviteSocial();
        Assert.Equal("Failed", ToastText);
        Assert.Equal((int)ShareType.NONE, panel.CurShareType);
        // Swapping the factory after the first invite works because the panel asks for a share
        // sheet again at the next click.
        PlatformServices.ShareSheet = () => new RecordingSheet(ShareResult.Shared);
        panel.Click_InviteEmail();
        Assert.Equal("Invitation Has Been Sent", ToastText);
    }

    sealed class SilentSheet : IShareSheet
    {
        /// <summary>
        /// The callback is never called, so a toast in the test below can come from the APIManager
        /// handlers alone.
        /// </summary>
        public void Share(ShareRequest request, Action<ShareResult, string?> callback) { }
    }

    [Fact]
    public void The_hosts_invite_messages_act_as_share_results()
    {
        var (_, panel, _) = Open();
        PlatformServices.ShareSheet = () => new SilentSheet();
        panel.Click_InviteEmail();
        // ToArray takes a snapshot, so a handler that adds or removes handlers while running
        // cannot break the loop.
        foreach (var handler in APIManager.Instance!.OnInviteFriendSuccess.ToArray()) handler();
        Assert.Equal("Invitation Has Been Sent", ToastText);
        foreach (var handler in APIManager.Instance.OnInviteFriendFailed.ToArray()) handler();
        Assert.Equal("Failed", ToastText);
        Assert.Equal((int)ShareType.NONE, panel.CurShareType);
    }

    [Fact]
    public void An_invite_during_a_run_carries_the_level_and_in_game()
    {
        var (game, panel, service) = Open();
        // These two fields decide Level and Location in the event: at home the first test gets
        // Level=0 and AT_HOME, here 6 and IN_GAME.
        game.Manager.isHomceScene = false;
        game.Manager.level = 6;
        PlatformServices.ShareSheet = () => new RecordingSheet(ShareResult.Shared);
        panel.Click_InviteEmail();
        var parameters = service.Timed.Last(t => t.Name == "INVITE_FRIEND").Parameters!;
        Assert.Equal("UserID=Guest,Level=6,Location=IN_GAME,ShareType=EMAIL", string.Join(",", parameters.Select(p => p.Key + "=" + p.Value)));
    }
}
