/*
 * Exercises the remote project configuration from text to effect: Parse turns comma-separated
 * lines into nullable settings, ApplyToAppConfig copies those present into the static AppConfig,
 * and UrlFor builds the download address. A null setting means the text did not name that key.
 */
namespace ZephraEngine.Tests.Core;

public sealed class RemoteProjectConfigTests
{
    /// <summary>
    /// Lines split at \n alone, so updateVersion keeps its \r and spaces, while booleans tolerate
    /// both and ignore case. A third field is dropped, a later line wins, keys are case-sensitive,
    /// and a line without a comma sets nothing.
    /// </summary>
    public static TheoryData<string, bool?, string?, bool?> Lines => new()
    {
        // text, isUpdate, updateVersion, cardNo
        { "isUpdate,true\r\nupdateVersion,1.0.2\r\ncardNo, TRUE \r\n", true, "1.0.2\r", true },
        { "isUpdate,yes", false, null, null },
        { "cardNo,true,x", null, null, true },
        { "isUpdate,true\nisUpdate,false", false, null, null },
        { "isUpdate,false\nisUpdate,True", true, null, null },
        { "isUpdate\n\nIsUpdate,true\ncardNo", null, null, null },
        { "updateVersion, 1.0.3 ,tail", null, " 1.0.3 ", null },
        { "updateVersion,", null, "", null },
        { "", null, null, null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_set_the_keys_they_name(string text, bool? isUpdate, string? updateVersion, bool? cardNo)
    {
        var config = RemoteProjectConfig.Parse(text);

        Assert.Equal(isUpdate, config.IsUpdate);
        Assert.Equal(updateVersion, config.UpdateVersion);
        Assert.Equal(cardNo, config.CardNo);
    }

    [Fact]
    public void Advertising_keys_reach_the_app_settings_and_absent_keys_leave_them()
    {
        // AppConfig is static, so it is reloaded before and after.
        AppConfig.Reload();
        try
        {
            RemoteProjectConfig.Parse("AdDebug,true\r\nAdSupportMultiProcess,nope\r\n").ApplyToAppConfig();
            Assert.True(AppConfig.AdDebug);
            Assert.False(AppConfig.AdSupportMultiProcess);
            Assert.Equal(AppConfig.DefaultUpdateVersion, AppConfig.UPDATE_VERSION);

            RemoteProjectConfig.Parse("updateVersion,1.0.9").ApplyToAppConfig();
            Assert.Equal("1.0.9", AppConfig.UPDATE_VERSION);
            Assert.True(AppConfig.AdDebug);
        }
        finally
        {
            AppConfig.Reload();
        }
    }

    [Theory]
    [InlineData(false, "http://h/px9/ProjectConfig.procfg?v=20262523092507")]
    [InlineData(true, "http://h/px9/ProjectConfigGM.procfg?v=20262523092507")]
    public void The_address_names_the_file_and_a_stamp_of_minute_day_and_12_hour_clock(bool gm, string expected)
    {
        // 21:25:07 on the 23rd gives 2026, 25 (minute), 23 (day), 09 (12-hour clock), 25, 07.
        var at = new DateTime(2026, 12, 23, 21, 25, 7);

        Assert.Equal(expected, RemoteProjectConfig.UrlFor("http://h/px9/", gm, at));
    }
}
