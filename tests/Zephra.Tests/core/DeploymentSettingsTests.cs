/*
 * Checks how settings.json in the package data folder reaches AppConfig and DevelopSettings, and
 * what is logged when it can't be used. A test writes the file, calls AppConfig.Reload and, where
 * the debugger values matter, hands DeploymentSettings.Current to DevelopSettings.Apply, then
 * compares the static values. Those values belong to the process, so the constructor starts from a
 * folder without the file and Dispose loads them again.
 */
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Core;

public sealed class DeploymentSettingsTests : EngineTest
{
    /// <summary>
    /// Has 21 characters, the same length as the default password, so a length check alone can't
    /// tell the two apart.
    /// </summary>
    private const string Secret = "S3cr3t!pass:phrase#21";
    private readonly ConsoleCapture _console = new();

    public DeploymentSettingsTests()
    {
        // Set before the first reload, which looks for the settings file under this path.
        Application.PackageDataPath = Path.Combine(DataFolder, "package");
        Directory.CreateDirectory(Application.PackageDataPath);
        // First use reads the settings once on its own; done here so each test counts only its own lines.
        AppConfig.Reload();
        DevelopSettings.Apply(DeploymentSettings.Current);
        _console.Clear();
    }

    /// <summary>
    /// Worked out on each use, so it follows the package path that the constructor sets.
    /// </summary>
    private string SettingsFile => Path.Combine(Application.PackageDataPath, "settings.json");

    public override void Dispose()
    {
        _console.Dispose();
        base.Dispose();
        // Comes after the base clean-up, so the values of this test's file don't stay behind in
        // the statics for the next test.
        AppConfig.Reload();
        DevelopSettings.Apply(DeploymentSettings.Current);
    }

    [Fact]
    public void Without_a_settings_file_every_value_has_its_default()
    {
        AppConfig.Reload();
        DevelopSettings.Apply(DeploymentSettings.Current);

        Assert.Equal("taptap", AppConfig.AVG_CHANNEL);
        Assert.Equal("/avg/", AppConfig.AVG_PATH);
        Assert.EndsWith("/DownLoadFile/v_1_0_200/", AppConfig.CDN_URL);
        Assert.EndsWith("/px9/", AppConfig.CDN_BASE_URL);
        Assert.Equal("1.1.1", AppConfig.VERSION);
        Assert.Equal("1.0.0", AppConfig.UPDATE_VERSION);
        Assert.Equal(21, AppConfig.LUA_PASSWORD.Length);
        // From '!' to '~' is printable ASCII without the space, so the default holds no blank,
        // control or accented character.
        Assert.All(AppConfig.LUA_PASSWORD, c => Assert.InRange(c, '!', '~'));
        Assert.True(AppConfig.LUA_Encrypt);
        Assert.False(AppConfig.AdDebug);
        Assert.True(AppConfig.AdSupportMultiProcess);
        Assert.Equal(DevelopSettings.DebugMode.DefaultDebugger, DevelopSettings.sDebugMode);
        Assert.Equal(DevelopSettings.DevelopMode.LuaScripts, DevelopSettings.sDevelpMode);
        Assert.Equal("127.0.0.1", DevelopSettings.sZBSDebuggerIP);
        Assert.Equal("8172", DevelopSettings.sZBSDebuggerPort);
        Assert.Empty(_console.Lines);
    }

    [Fact]
    public void The_package_settings_file_sets_the_values_and_the_rest_keep_their_defaults()
    {
        // With two dollar signs a single brace is plain JSON text and only the doubled braces
        // insert a value. The comment line and the comma after the last entry are there on
        // purpose: the reader has to accept both.
        File.WriteAllText(SettingsFile, $$"""
            {
              // deployment of the test
              "channel": "store",
              "contentServerUrl": "https://content.example/px9/",
              "updateVersion": "2.0.0",
              "luaPassword": "{{Secret}}",
              "luaEncrypt": false,
              "adDebug": true,
              "debuggerIP": "10.0.0.2",
              "debuggerPort": "9000",
              "somethingForLater": 3,
            }
            """);

        AppConfig.Reload();
        DevelopSettings.Apply(DeploymentSettings.Current);

        Assert.Equal("store", AppConfig.AVG_CHANNEL);
        Assert.Equal("https://content.example/px9/", AppConfig.CDN_BASE_URL);
        Assert.Equal("2.0.0", AppConfig.UPDATE_VERSION);
        // The file has no version entry, so this default stands beside the values that were set.
        Assert.Equal("1.1.1", AppConfig.VERSION);
        Assert.Equal(Secret, AppConfig.LUA_PASSWORD);
        Assert.False(AppConfig.LUA_Encrypt);
        Assert.True(AppConfig.AdDebug);
        Assert.True(AppConfig.AdSupportMultiProcess);
        Assert.Equal("10.0.0.2", DevelopSettings.sZBSDebuggerIP);
        Assert.Equal("9000", DevelopSettings.sZBSDebuggerPort);
        // A key without an AppConfig field is accepted without a message and can still be read by
        // its name.
        Assert.Equal(3, DeploymentSettings.Current.GetInt("somethingForLater", 0));
        Assert.Empty(_console.Lines);
    }

    [Fact]
    public void A_value_of_the_wrong_type_keeps_its_default_and_the_error_names_the_key_but_never_a_value()
    {
        // Three wrong types at once: a number for a string, a boolean for a string and a string
        // for a boolean.
        File.WriteAllText(SettingsFile, $$"""{"luaPassword": 12345, "channel": true, "luaEncrypt": "{{Secret}}"}""");

        AppConfig.Reload();

        Assert.Equal(21, AppConfig.LUA_PASSWORD.Length);
        Assert.Equal("taptap", AppConfig.AVG_CHANNEL);
        Assert.True(AppConfig.LUA_Encrypt);
        var errors = _console.Lines.Where(l => l.Channel == ConsoleChannel.Error).Select(l => l.Line).ToList();
        // One error for each wrong entry, so a bad value doesn't stop the check of those after it.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("'luaPassword'") && e.Contains("must be a string"));
        Assert.Contains(errors, e => e.Contains("'luaEncrypt'") && e.Contains("must be true or false"));
        Assert.DoesNotContain(errors, e => e.Contains(Secret) || e.Contains("12345"));
    }

    /// <summary>
    /// An object cut off after a valid password entry, an array and a bare string: the first isn't
    /// complete JSON, the others are valid JSON without an object at the root.
    /// </summary>
    [Theory]
    [InlineData("{\"luaPassword\": \"" + Secret + "\", ")]
    [InlineData("[\"" + Secret + "\"]")]
    [InlineData("\"" + Secret + "\"")]
    public void A_broken_settings_file_gives_the_defaults_and_one_error_without_its_text(string content)
    {
        File.WriteAllText(SettingsFile, content);

        AppConfig.Reload();

        Assert.Equal(21, AppConfig.LUA_PASSWORD.Length);
        // Needed beside the length check, since the password in the cut-off file is just as long
        // as the default.
        Assert.NotEqual(Secret, AppConfig.LUA_PASSWORD);
        var line = Assert.Single(_console.Lines);
        Assert.Equal(ConsoleChannel.Error, line.Channel);
        Assert.Contains(SettingsFile, line.Line);
        Assert.DoesNotContain(Secret, line.Line);
    }

    [Fact]
    public void The_settings_are_read_once_until_reloaded()
    {
        File.WriteAllText(SettingsFile, """{"channel": "first"}""");
        DeploymentSettings.Reload();
        Assert.Equal("first", DeploymentSettings.Current.GetString("channel", ""));

        File.WriteAllText(SettingsFile, """{"channel": "second"}""");
        // The file already says "second", but Current keeps what the last reload read.
        Assert.Equal("first", DeploymentSettings.Current.GetString("channel", ""));

        DeploymentSettings.Reload();
        Assert.Equal("second", DeploymentSettings.Current.GetString("channel", ""));
    }
}
