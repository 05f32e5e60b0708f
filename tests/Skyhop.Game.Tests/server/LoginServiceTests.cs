/*
 * Checks how the login service keeps who is signed in, both in memory and on disk. Most tests
 * build an ApiHost with a temporary folder, act through LoginService.Instance, then read the
 * record back with ReadLoginData or straight from Prefs. The current type, the instance and the
 * key store are static, so a test that bypasses the host has to restore what it changes. Setting
 * KeyStore to null stands for an app restart, since the next read must then go to the key file.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Server;

public class LoginServiceTests
{
    [Fact]
    public void The_first_launch_stores_and_returns_a_guest_record()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);

        var record = LoginService.Instance!.GetLoginData();

        Assert.Equal(("Guest", LoginServiceType.GUEST, ""), (record.Username, record.LoginType, record.AccessToken));
        // The whole string is compared, so the field names, their order and the number 4 for GUEST
        // are part of the stored format. Renumbering the enum would change the meaning of records
        // already saved.
        Assert.Equal("{\"Username\":\"Guest\",\"LoginType\":4,\"AccessToken\":\"\"}", Prefs.GetString(LoginService.KEY_LOGIN_DATA));
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);
    }

    [Theory]
    [InlineData(LoginServiceType.FB, true)]
    [InlineData(LoginServiceType.GG, true)]
    [InlineData(LoginServiceType.TWITTER, true)]
    [InlineData(LoginServiceType.EMAIL, true)]
    [InlineData(LoginServiceType.GUEST, false)]
    [InlineData(LoginServiceType.NONE, false)]
    public void Only_the_four_account_types_count_as_signed_in(LoginServiceType type, bool logged)
    {
        LoginService.CurLoginServiceType = type;
        Assert.Equal(logged, LoginService.IsLogged());
        // No host is made here, so the static type is put back to guest by hand for whatever runs
        // next.
        LoginService.CurLoginServiceType = LoginServiceType.GUEST;
    }

    [Fact]
    public void The_access_token_is_never_stored_in_the_clear_and_reads_back_in_a_new_app_process()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        var service = LoginService.Instance!;
        // SaveLoginData takes no login type; it uses the one cached beforehand, so this call has
        // to come first.
        service.SetCacheLoginEmailType();
        service.SaveLoginData("Ann", "secret-token-123");

        var prefsFile = File.ReadAllText(Path.Combine(host.Folder, "config", "prefs.json"));
        Assert.DoesNotContain("secret-token-123", prefsFile);
        Assert.Equal(LoginServiceType.EMAIL, LoginService.CurLoginServiceType);
        var keyFile = Path.Combine(host.Folder, "config", KeyFileStore.FileName);
        // The key file may be read and written by its owner only. Windows has no Unix file modes,
        // so the check is skipped there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        // A new process over the same folder: the key file opens the token again.
        LoginService.KeyStore = null;
        var record = LoginService.ReadLoginData()!;
        Assert.Equal(("Ann", LoginServiceType.EMAIL, "secret-token-123"), (record.Username, record.LoginType, record.AccessToken));
    }

    [Fact]
    public void A_record_with_a_plain_token_is_still_read_and_one_whose_key_is_gone_reads_with_no_token()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        Prefs.SetString(LoginService.KEY_LOGIN_DATA, "{\"Username\":\"Old\",\"LoginType\":1,\"AccessToken\":\"plain-tok\"}");
        Assert.Equal("plain-tok", LoginService.ReadLoginData()!.AccessToken);

        LoginService.Instance!.cacheLoginServiceType = LoginServiceType.GG;
        LoginService.Instance.SaveLoginData("New", "tok-2");
        File.Delete(Path.Combine(host.Folder, "config", KeyFileStore.FileName));
        // Without this the key held in memory could still open the token. The name survives
        // because only the token depends on the key.
        LoginService.KeyStore = null;
        Assert.Equal(("New", ""), (LoginService.ReadLoginData()!.Username, LoginService.ReadLoginData()!.AccessToken));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Username\":5}")]
    public void An_unreadable_record_reads_as_none(string stored)
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        // The second case is valid JSON with a number where a string belongs, so a type mismatch
        // must give null just as a parse error does.
        Prefs.SetString(LoginService.KEY_LOGIN_DATA, stored);
        Assert.Null(LoginService.ReadLoginData());
    }

    [Fact]
    public void ClearData_makes_a_guest_and_deletes_the_record()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        var service = LoginService.Instance!;
        service.SetCacheLoginEmailType();
        service.SaveLoginData("Ann", "tok");

        service.ClearData();

        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);
        // The guest state after clearing lives in memory only; no guest record replaces the
        // deleted one.
        Assert.False(Prefs.HasKey(LoginService.KEY_LOGIN_DATA));
        Assert.Equal("Guest", GameData.Instance.NickName);
    }
}
