using Vessa;

namespace ZephraEngine.Tests.Update;

/// <summary>
/// Whatever the server sends, the update ends: oversized answers are cut off at their bound, any exception
/// ending the update routine becomes the failure, and the reason of a failure reaches the log file.
/// </summary>
public sealed class UpdateBoundsTests : UpdateTest
{
    private const string Folder = "/px9/1.0.0/Android/";

    // Far more than any bound, and far less than would hurt the machine when a bound is missing.
    private const long Oversized = 64L * 1024 * 1024;

    private readonly RawHttpServer _raw = new();

    public UpdateBoundsTests() => WritePackage("1.1.1", ("a.bundle", "a-1"));

    public override void Dispose()
    {
        _raw.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    public static TheoryData<string> OversizedAnswers => ["version.txt", "FilesInfo.txt", "a.bundle"];

    [Theory]
    [MemberData(nameof(OversizedAnswers))]
    public void An_oversized_answer_is_cut_off_and_ends_in_the_failure_with_its_reason_in_the_log_file(string oversized)
    {
        UseRawServer();
        _raw.Serve(Folder + "version.txt", "1.1.2\n");
        // The list says a.bundle has 3 bytes.
        _raw.Serve(Folder + "FilesInfo.txt", Line("a.bundle", "0", "a-2"));
        _raw.Serve(Folder + "a.bundle", "a-2");
        _raw.ServeUnsized(Folder + oversized, Oversized);

        var outcome = Check();
        if (outcome.Result == VersionType.UpdateOnLine)
            Download(outcome);

        Assert.Equal("OnUpdateFailed", outcome.Failure);
        Assert.True(_raw.BytesSent < Oversized / 2, "the client read " + _raw.BytesSent + " bytes of an oversized answer");
        var log = LogFileText();
        Assert.Contains("[DownLoad] load Failed!", log);
        Assert.Contains(oversized, log);
        Assert.Contains("bytes", log);
        Assert.Equal("1.1.1", Installed().Version);
        Assert.Empty(Directory.GetFiles(UpdateFolder, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_failed_request_reaches_the_log_file_with_its_status()
    {
        UseRawServer();
        var outcome = Check();

        Assert.Equal("OnUpdateFailed", outcome.Failure);
        var log = LogFileText();
        Assert.Contains("[DownLoad] load Failed!", log);
        Assert.Contains("404", log);
    }

    [Fact]
    public void An_exception_that_ends_the_update_routine_ends_in_the_failure()
    {
        UseRawServer();
        _raw.Serve(Folder + "version.txt", "1.1.1\n");
        string? failure = null;

        Manager.CheckUpdate(true, _ => throw new InvalidOperationException("the outcome receiver broke"), m => failure = m);
        StepUntil(() => failure is not null);

        Assert.Equal("OnUpdateFailed", failure);
        Assert.Contains("the outcome receiver broke", LogFileText());
    }

    private void UseRawServer() => AppConfig.CDN_BASE_URL = _raw.BaseUrl + "px9/";
}
