/*
 * Checks that GameCore.LoadProto copies proto.pb from the package into the "avg" folder under the
 * persistent data path on the phone platforms, and runs its callback whether or not a copy was
 * made. The routine is started on a booted controller and frames are stepped until the callback
 * has run.
 */
using Vessa;

namespace ZephraEngine.Tests.Core;

public sealed class GameCoreProtoTests : GameCoreTest
{
    [Theory]
    [InlineData(AppPlatform.Android, true, "Have proto file")]
    [InlineData(AppPlatform.IPhone, true, null)]
    [InlineData(AppPlatform.Linux, false, null)]
    public void Proto_is_copied_into_the_update_folder_on_the_phones_and_the_callback_runs(AppPlatform platform, bool copied, string? line)
    {
        File.WriteAllBytes(Path.Combine(Application.PackageDataPath, "proto.pb"), [1, 2, 3]);
        // Replaces the Linux platform set by the base class, before the controller is made.
        Application.Platform = platform;
        var core = Boot();
        // A counter instead of a flag, so that a repeated call would show.
        var called = 0;

        core.StartRoutine(core.LoadProto(() => called++));
        StepUntil(() => called > 0);

        var target = Path.Combine(Application.PersistentDataPath, "avg", "proto.pb");
        Assert.Equal(copied, File.Exists(target));
        if (copied)
            Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
        if (line is not null)
            Assert.Contains(Logged, l => l.Contains(line));
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_missing_package_proto_on_android_is_logged_and_the_callback_still_runs()
    {
        // No proto.pb is written here and the base class's package folder has none, so the read
        // fails.
        Application.Platform = AppPlatform.Android;
        var core = Boot();
        var called = 0;

        core.StartRoutine(core.LoadProto(() => called++));
        StepUntil(() => called > 0);

        Assert.Equal(1, called);
        Assert.Contains(Logged, l => l.Contains("proto.pb not read from the package"));
    }
}
