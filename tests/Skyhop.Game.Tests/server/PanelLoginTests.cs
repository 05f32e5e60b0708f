/*
 * Plays the login panel as a user would, with clicks, keys and typed text, against an ApiHost that
 * answers in place of the server. OpenPanel builds and opens the panel on the existing canvas, and
 * Type fills a field. A test then submits, lets frames run, and looks at the toast, the requests
 * seen and the stored login. Answers arrive over later frames, so tests that expect one set
 * host.Answer first and wait with WaitUntil.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Server;

public class PanelLoginTests
{
    /// <summary>
    /// An accepted answer: first_name ends up as the stored user name and the nickname,
    /// access_token as the stored token.
    /// </summary>
    const string Accepted = "{\"status\":\"success\",\"message\":\"\",\"data\":{\"access_token\":\"tok-77\",\"first_name\":\"Ann\"}}";

    static PanelLogin OpenPanel(ApiHost host)
    {
        var canvas = EngineObject.FindObjectOfType<Canvas>() ?? throw new InvalidOperationException("no canvas");
        var orientation = canvas.GetComponent<OrientationManager>() ?? canvas.GameObject.AddComponent<OrientationManager>(o => o.rectTransform = canvas.GetComponent<UiRect>());
        var panel = LoginPanelBuilder.Build(canvas, orientation);
        panel.Open();
        // Lets the opening run for a moment before a test starts clicking.
        host.RunSeconds(0.3f);
        return panel;
    }

    static void Type(ApiHost host, string field, string text)
    {
        // Typed text goes to whichever field has the focus, so the click and a step come before
        // the typing.
        host.Host.Click(field);
        host.Host.Step();
        host.Host.Type(text);
        host.Host.Step();
    }

    [Theory]
    [InlineData("", "pw", "The email field is required")]
    [InlineData("ann@example.com", "", "The password field is required")]
    public void An_empty_field_is_named_and_nothing_is_sent(string email, string password, string message)
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        var panel = OpenPanel(host);
        // An empty argument leaves its field untouched, so each case has one missing field and the
        // toast must name that one.
        if (email.Length > 0) Type(host, "Email", email);
        if (password.Length > 0) Type(host, "Password", password);

        host.Host.Click("EmailLogin");
        host.RunSeconds(0.2f);

        Assert.Equal(message, host.ToastText);
        Assert.Empty(host.Seen);
        Assert.True(panel.IsOpen);
    }

    [Fact]
    public void A_typed_login_sent_with_enter_empties_the_password_and_an_accepted_one_is_stored_and_reloads_through_the_loading_scene()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        host.Answer = _ => (200, Accepted);
        var panel = OpenPanel(host);
        Type(host, "Email", "ann@example.com");
        // Tab moves the focus from the email to the password field, which is why the password is
        // typed without a click.
        host.Host.PressKey(Key.Tab);
        Assert.True(panel.passwordInput!.IsFocused);
        host.Host.Type("hunter2");
        host.Host.Step();

        host.Host.PressKey(Key.Enter);
        // Checked before waiting for the answer, so the field is emptied on sending and not on
        // success. The request still has to carry the typed password, as asserted below.
        Assert.Equal("", panel.passwordInput.Text);
        // The scene change is awaited because it closes the flow; by then the login must already
        // be stored.
        host.WaitUntil(() => host.Host.Runtime.Scenes.ActiveScene?.Name == Constants.LOADING_SCENE_NAME);

        // Assert.Single fails if the login was sent twice, and otherwise hands back the one
        // request.
        var profile = System.Text.Encoding.UTF8.GetString(Assert.Single(host.Seen).Inner.Data);
        Assert.Contains("\"Email\":\"ann@example.com\"", profile);
        Assert.Contains("\"Password\":\"hunter2\"", profile);
        var stored = LoginService.ReadLoginData()!;
        Assert.Equal(("Ann", LoginServiceType.EMAIL, "tok-77"), (stored.Username, stored.LoginType, stored.AccessToken));
        Assert.Equal(LoginServiceType.EMAIL, LoginService.CurLoginServiceType);
        Assert.Equal("Ann", GameData.Instance.NickName);
        Assert.Equal(Constants.LOADING_SCENE_NAME, host.Host.Runtime.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void A_refused_login_shows_the_servers_message_and_leaves_a_guest_with_nothing_stored()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        // 202 is itself a success code in HTTP, so a client that accepted the whole 2xx range
        // would take this refusal for a login.
        host.Answer = _ => (202, "{\"status\":\"fail\",\"message\":\"Wrong password\",\"data\":{\"error_type\":1}}");
        OpenPanel(host);
        Type(host, "Email", "ann@example.com");
        Type(host, "Password", "nope");

        host.Host.Click("EmailLogin");
        // Waiting for the prefix only lets a wrong ending fail in the exact comparison below
        // instead of as a time-out.
        host.WaitUntil(() => host.ToastText.StartsWith("Login", StringComparison.Ordinal));

        Assert.Equal("Login Failed: Wrong password!", host.ToastText);
        Assert.Null(LoginService.ReadLoginData());
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);
    }

    [Theory]
    [InlineData("FacebookLogin")]
    [InlineData("GoogleLogin")]
    [InlineData("TwitterLogin")]
    public void A_social_button_without_its_sign_in_kit_says_the_login_failed(string button)
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        var panel = OpenPanel(host);

        host.Host.Click(button);
        // One step is enough, since no request is made and the toast does not depend on an answer.
        host.Host.Step();

        Assert.Equal("Login Failed!", host.ToastText);
        Assert.True(panel.IsOpen);
        Assert.Empty(host.Seen);
    }

    [Fact]
    public void The_first_opening_writes_first_open_app_once()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        var heard = new List<bool>();
        // The listener is added before the panel opens, otherwise it would miss the only change.
        LoginService.Instance!.onFirstOpenAppChange.Add(heard.Add);
        var panel = OpenPanel(host);
        panel.Close();
        host.RunSeconds(0.3f);
        panel.Open();

        Assert.Equal([false], heard);
        // The default of 1 makes a missing key fail the test, so the 0 must really have been
        // written.
        Assert.Equal(0, Prefs.GetInt(LoginService.KEY_FIRST_OPEN_APP, 1));
    }
}
