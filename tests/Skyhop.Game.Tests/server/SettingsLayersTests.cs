/*
 * Checks that several settings files are laid over one another in the order given, with later
 * files winning and the environment on top. Each test writes small JSON files into its own
 * temporary folder, passes their paths to Load as a list and compares single values. The same rule
 * is tested for the server settings and for the sign-in settings.
 */
namespace Skyhop.Game.Tests.Server;

/// <summary>A release ships its settings beside the game; a player's own file in the config folder goes over them, the environment over both.</summary>
public sealed class SettingsLayersTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's files, and Dispose
    /// removes the folder afterwards.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Write(string name, string json)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_players_file_goes_over_the_shipped_one_field_by_field_and_the_environment_over_both()
    {
        var shipped = Write("shipped.json", """{"serverUrl":"http://127.0.0.1:5080/","storeUrl":"https://store.example/skyhop","sharedKey":"5tby0N7gWsjK7Frm0MLkysha1sryWmBiZGZoamxucHI="}""");
        // Names the server address only, so the store address and the key must come through from
        // the shipped file.
        var own = Write("own.json", """{"serverUrl":"https://play.example/"}""");
        // This path is never written to; a file that does not exist must be passed over without
        // disturbing the layers before it.
        var missing = Path.Combine(folder, "none.json");

        var layered = ServerSettings.Load([shipped, own, missing], _ => null);
        Assert.Equal("https://play.example/", layered.ServerUrl);
        Assert.Equal("https://store.example/skyhop", layered.StoreUrl);
        // Compared as bytes because the loaded key is already decoded from Base64.
        Assert.Equal(Convert.FromBase64String("5tby0N7gWsjK7Frm0MLkysha1sryWmBiZGZoamxucHI="), layered.ShiftedKey);

        // The lookup answers for one name and gives null for others, which leaves those values to
        // the files.
        var env = ServerSettings.Load([shipped, own], name => name == "SKYHOP_SERVER_URL" ? "http://10.0.0.5:5080/" : null);
        Assert.Equal("http://10.0.0.5:5080/", env.ServerUrl);
    }

    [Fact]
    public void A_broken_file_of_the_players_leaves_the_shipped_settings_in_force()
    {
        var shipped = Write("shipped.json", """{"serverUrl":"https://play.example/"}""");
        // The text breaks off after the colon, so the file cannot be parsed and the layer below
        // has to stand.
        var broken = Write("broken.json", "{ \"serverUrl\": ");
        Assert.Equal("https://play.example/", ServerSettings.Load([shipped, broken], _ => null).ServerUrl);
    }

    [Fact]
    public void Sign_in_settings_layer_the_same_way()
    {
        var shipped = Write("signin-shipped.json", """{"google":{"authority":"https://accounts.example","clientId":"shipped"},"timeoutSeconds":90}""");
        // Merging goes inside the google object: clientId is replaced while authority stays from
        // the shipped file. The time-out, not named here, stays at 90 seconds.
        var own = Write("signin-own.json", """{"google":{"clientId":"mine"}}""");
        var settings = SignInSettings.Load([shipped, own], _ => null, "http://127.0.0.1:5080/");
        Assert.Equal(new SignInService("https://accounts.example", "mine"), settings.For(LoginServiceType.GG));
        Assert.Equal(TimeSpan.FromSeconds(90), settings.Timeout);
    }
}
