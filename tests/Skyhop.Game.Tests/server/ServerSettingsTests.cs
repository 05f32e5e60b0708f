/*
 * Checks how server settings are put together from a JSON file, environment variables and the
 * server switch, and what is left when a value cannot be used. Load gets the environment as a
 * function, so tests pass their own lookup and the machine's real variables play no part. The
 * helper File writes each JSON text to a fresh temporary folder, and UseServer is called on
 * settings already loaded.
 */
using Skyhop.Game.Tests.PlayerData;

namespace Skyhop.Game.Tests.Server;

public class ServerSettingsTests
{
    /// <summary>
    /// The method's name hides System.IO.File inside this class, hence the full name in the body.
    /// </summary>
    static string File(string json)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("skyhop-settings-").FullName, ServerSettings.FileName);
        System.IO.File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The form the settings file expects: the key is shifted first and then written as Base64.
    /// UnShiftString undoes the shift after loading.
    /// </summary>
    static readonly string ShiftedKey = Convert.ToBase64String(BitShifting.ShiftString(ApiHost.Key));

    [Fact]
    public void The_shipped_file_points_at_the_local_development_server_with_a_key_that_restores_to_32_characters()
    {
        // Reads the settings file in the test's output folder; the lookup that returns null keeps
        // the environment out.
        var settings = ServerSettings.Load(Path.Combine(AppContext.BaseDirectory, ServerSettings.FileName), _ => null);

        Assert.Equal("http://127.0.0.1:5080/", settings.ServerUrl);
        Assert.Equal(settings.ServerUrl, settings.TimeSourceUrl);
        Assert.Equal(32, BitShifting.UnShiftString(settings.ShiftedKey).Length);
        Assert.StartsWith("https://", settings.StoreUrl);
    }

    [Fact]
    public void The_environment_overrides_the_file_and_the_server_switch_overrides_both()
    {
        var path = File($"{{\"serverUrl\":\"http://10.0.0.1:80\",\"sharedKey\":\"{ShiftedKey}\"}}");
        var environment = new Dictionary<string, string?>
        {
            ["SKYHOP_SERVER_URL"] = "https://games.example/skyhop",
            ["SKYHOP_TIME_URL"] = "https://time.example/",
        };

        // Only two values come from the environment, so the key must still be the file's. The
        // server address also gains the closing slash it was given without.
        var settings = ServerSettings.Load(path, name => environment.GetValueOrDefault(name));
        Assert.Equal(("https://games.example/skyhop/", "https://time.example/"), (settings.ServerUrl, settings.TimeSourceUrl));
        Assert.Equal(ApiHost.Key, BitShifting.UnShiftString(settings.ShiftedKey));

        // The result tells whether the address was accepted; the switch then beats even the
        // environment and adds the slash too.
        Assert.True(settings.UseServer("http://127.0.0.1:6001"));
        Assert.Equal("http://127.0.0.1:6001/", settings.ServerUrl);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"serverUrl\":\"ftp://nope/\",\"sharedKey\":\"not base64!\"}")]
    [InlineData("{\"serverUrl\":42}")]
    [InlineData("{\"sharedKey\":\"AQID\"}")]
    public void A_file_or_value_that_cannot_be_used_is_logged_and_the_defaults_stay(string json)
    {
        // Capturing has to begin before Load, which is where the errors are logged.
        using var log = new LogCapture();
        // The cases are broken JSON, a wrong scheme with a bad key, a number for an address, and a
        // key that is valid Base64 but only three bytes long. None may throw.
        var settings = ServerSettings.Load(File(json), _ => null);

        Assert.Equal(ServerSettings.DevelopmentServerUrl, settings.ServerUrl);
        Assert.Empty(settings.ShiftedKey);
        Assert.NotEmpty(log.Errors);
    }
}
