using System.Text.Json;
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Services;

/// <summary>The analytics manager against the local stand-in, read back from the file the stand-in writes.</summary>
public sealed class AnalyticsTests : EngineTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the capture exists before EngineTest
    /// sets anything up.
    /// </summary>
    private readonly ConsoleCapture _console = new();

    public AnalyticsTests() => LogWrapper.Reset();

    private string EventsPath => Path.Combine(DataFolder, "analytics", "events.jsonl");

    /// <summary>
    /// The frame lets the new manager start. Later tests drop the first line with Skip(1), counting
    /// on OnStart being written here.
    /// </summary>
    private TDGAMgr Start()
    {
        var manager = TDGAMgr.Get();
        Host.Step();
        return manager;
    }

    /// <summary>Each line of the file: its call and its arguments.</summary>
    private List<(string Call, JsonElement Args)> Lines()
    {
        // No file means nothing was reported, which is a valid answer and not a failure.
        if (!File.Exists(EventsPath))
            return [];
        return [.. File.ReadAllLines(EventsPath).Select(line =>
        {
            var root = JsonDocument.Parse(line).RootElement;
            // Checked while reading, so every test that goes through Lines also proves the time
            // stamps.
            Assert.True(DateTimeOffset.TryParse(root.GetProperty("time").GetString(), out _), "no time stamp in " + line);
            return (root.GetProperty("call").GetString()!, root.GetProperty("args").Clone());
        })];
    }

    private List<string> Calls() => [.. Lines().Select(l => l.Call)];

    [Fact]
    public void Reporting_starts_with_the_channel_and_ends_when_the_manager_is_destroyed()
    {
        // Must be set before Start, because the channel travels with the OnStart call.
        AppConfig.AVG_CHANNEL = "taptap";
        Start();
        TDGAMgr.SafeDestroy();
        // SafeDestroy gets a frame to take effect, so that OnEnd is in the file before it is read.
        Host.Step();

        var lines = Lines();
        Assert.Equal(["OnStart", "OnEnd"], lines.Select(l => l.Call));
        Assert.Equal("taptap", lines[0].Args.GetProperty("channel").GetString());
    }

    [Fact]
    public void Profile_setters_do_nothing_before_a_profile_and_then_report_on_it()
    {
        var tdga = Start();
        tdga.SetLevel(5);
        tdga.SetAge(30);
        // The two setters above left no line, since there was no profile to report on.
        Assert.Equal(["OnStart"], Calls());

        tdga.SetProfile("u42");
        tdga.SetLevel(5);
        tdga.SetAge(30);
        tdga.SetGender(2);
        tdga.SetProfileName("Ann");
        tdga.SetGameServer("s1");

        var lines = Lines().Skip(1).ToList();
        Assert.Equal(["SetProfile", "Profile.SetLevel", "Profile.SetAge", "Profile.SetGender", "Profile.SetName", "Profile.SetGameServer"], lines.Select(l => l.Call));
        Assert.All(lines.Skip(1), l => Assert.Equal("u42", l.Args.GetProperty("profileId").GetString()));
        Assert.Equal(5, lines[1].Args.GetProperty("level").GetInt32());
        Assert.Equal(30, lines[2].Args.GetProperty("age").GetInt32());
        Assert.Equal("Female", lines[3].Args.GetProperty("gender").GetString());
        // Asking again for the same id gives back the same profile object. The lines were read
        // earlier, so this extra call doesn't disturb them.
        Assert.Same(tdga.profile, tdga.SdkInUse.SetProfile("u42"));
    }

    [Fact]
    public void Missions_money_rewards_and_items_are_forwarded_with_their_arguments()
    {
        var tdga = Start();
        tdga.EventBegin("m3");
        tdga.EventCompleted("m2");
        tdga.EventFailed("m3");
        tdga.OnChargeRequest("o1", "gem_pack", 6.0, "CNY", 60, "alipay");
        tdga.OnChargeSuccess("o1");
        tdga.OnReward(10, "video");
        tdga.OnPurchase("potion", 2, 30);
        tdga.OnUse("potion", 1);
        tdga.SetLocation(1, 2);

        // Joins call and argument values into one key, such as "OnReward:10,video"; a call
        // reported twice would throw as a duplicate key. SetLocation has no entry below because it
        // reports nothing, and "failed" is added by the manager.
        var lines = Lines().Skip(1).ToDictionary(l => l.Call + ":" + string.Join(",", l.Args.EnumerateObject().Select(p => p.Value.ToString())), l => l.Call);
        Assert.Equal(
        [
            "OnMissionBegin:m3",
            "OnMissionCompleted:m2",
            "OnMissionFailed:m3,failed",
            "OnChargeRequest:o1,gem_pack,6,CNY,60,alipay",
            "OnChargeSuccess:o1",
            "OnReward:10,video",
            "OnPurchase:potion,2,30",
            "OnUse:potion,1",
        ], lines.Keys);
    }

    [Fact]
    public void The_device_ids_are_made_once_per_install_kept_across_runs_and_written_nowhere_else()
    {
        var first = Start();
        var device = first.GetDeviceId();
        var oaid = first.GetOAID();
        Assert.Matches("^[0-9a-f]{32}$", device);
        Assert.True(Guid.TryParse(oaid, out _));
        Assert.Equal((device, oaid), (first.deviceId, first.oaid));

        // A later run of the same install.
        TDGAMgr.SafeDestroyImmediate();
        // A new manager has no ids in memory, so equal ids must come from what the install stored.
        var second = Start();
        Assert.Equal((device, oaid), (second.GetDeviceId(), second.GetOAID()));

        var events = File.ReadAllText(EventsPath);
        Assert.DoesNotContain(device, events);
        Assert.DoesNotContain(oaid, events);
        Assert.DoesNotContain(_console.Texts, l => l.Contains(device, StringComparison.Ordinal) || l.Contains(oaid, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_id_file_gives_new_ids_and_an_error_line()
    {
        Directory.CreateDirectory(Path.Combine(DataFolder, "analytics"));
        File.WriteAllText(Path.Combine(DataFolder, InstallIds.FileName), "{ not json");

        var id = Start().GetDeviceId();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(_console.Texts, l => l.Contains(InstallIds.FileName + " is damaged", StringComparison.Ordinal));
        // Loading again gives the same id, which shows that the new ids replaced the damaged file.
        Assert.Equal(id, InstallIds.LoadOrCreate().DeviceId);
    }

    /// <summary>
    /// The second key has the right length but lower-case letters, the third the right letters but
    /// 16 characters. Both give the default key.
    /// </summary>
    [Theory]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", true)]
    [InlineData("0123456789abcdef0123456789abcdef", false)]
    [InlineData("0123456789ABCDEF", false)]
    public void The_app_key_must_be_32_upper_case_hex_characters(string key, bool kept)
    {
        var path = Path.Combine(DataFolder, "deploy.json");
        File.WriteAllText(path, "{\"" + AnalyticsSettings.AppKeyKey + "\": \"" + key + "\"}");

        var settings = AnalyticsSettings.From(DeploymentSettings.Load(path));

        Assert.Equal(kept ? key : AnalyticsSettings.DefaultAppKey, settings.AppKey);
        // The configured key must not appear in the console, whether it was kept or rejected.
        Assert.DoesNotContain(_console.Texts, l => l.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_cant_be_written_gives_one_error_line_and_the_calls_go_on()
    {
        Directory.CreateDirectory(EventsPath); // a folder where the file should be
        var tdga = Start();
        tdga.EventBegin("m1");
        tdga.EventBegin("m2");

        // OnStart and both mission calls hit the blocked path, yet the error is written once and
        // nothing is thrown.
        Assert.Single(_console.Texts, l => l.Contains("can't be written", StringComparison.Ordinal));
    }

    [Fact]
    public void The_platform_account_data_starts_empty()
    {
        var sdk = new SceneObject("SDK").AddComponent<SDKInterface>();

        // The instance is set as soon as the component is added; no frame is run here.
        Assert.Same(sdk, SDKInterface.instance);
        Assert.Equal(("", ""), (sdk.GetPlayerToken(), sdk.GetPlayerOpenId()));
        sdk.data.login_gs_key = "t";
        Assert.Equal("t", sdk.GetPlayerToken());
    }

    public override void Dispose()
    {
        _console.Dispose();
        // Undoes the AVG_CHANNEL that a test may have set, which would otherwise carry over.
        AppConfig.Reload();
        LogWrapper.Reset();
        base.Dispose();
    }
}
