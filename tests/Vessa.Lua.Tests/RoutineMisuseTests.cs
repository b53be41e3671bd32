/*
 * Feeds a table of chunks to one theory, which runs each through ChunkChild.Run and reads the
 * child's output. The child wraps the chunk in pcall, steps some frames, collects, and then prints
 * a "pcall: " line, a "logged: " line for each logged error, and finally "alive". A row holds a
 * description for the failure message, the chunk, the text its error must contain, and the text
 * that must be logged, or null if nothing may be. Every chunk therefore has to end in an error,
 * even where the misuse itself is tolerated.
 */
using Vessa.Lua.Tests.Support;

namespace Vessa.Lua.Tests;

/// <summary>
/// Coroutines handed to host routines in ways that can't work end in ordinary Lua errors, never in a dead
/// process. Each chunk runs in a child process, so a crash fails only its own case.
/// </summary>
public sealed class RoutineMisuseTests
{
    /// <summary>
    /// Rows whose misuse raises nothing end in error(..., 0) to report what they saw; level 0 keeps
    /// a position from being added. In the row where both sides resume in turn, StartRoutine has
    /// already run the coroutine to yield(1, 2, 3). The script's resume passes 'a' and 'b' into
    /// that yield and runs on to the next one, which yields nothing, so the script takes nil. In
    /// the last row the bad wait is met by the routine, not by the chunk, so its message is
    /// expected in the log and the pcall error is only "started".
    /// </summary>
    public static TheoryData<string, string, string, string?> Misuses => new()
    {
        {
            "the main thread, from the main chunk",
            "host:StartRoutine(coroutine.running())",
            "suspended coroutine expected, got the main thread",
            null
        },
        {
            "the running coroutine, from inside itself",
            "coroutine.wrap(function() host:StartRoutine(coroutine.running()) end)()",
            "suspended coroutine expected, got a running coroutine",
            null
        },
        {
            "a coroutine that is waiting for the one it resumed",
            """
            local outer = coroutine.create(function()
              local me = coroutine.running()
              coroutine.wrap(function() host:StartRoutine(me) end)()
            end)
            local _, e = coroutine.resume(outer)
            error(e, 0)
            """,
            "suspended coroutine expected, got a running coroutine",
            null
        },
        {
            "a coroutine that has returned",
            "local co = coroutine.create(function() end) coroutine.resume(co) host:StartRoutine(co)",
            "suspended coroutine expected, got a dead coroutine",
            null
        },
        {
            "a coroutine that died of an error",
            "local co = coroutine.create(function() error('x') end) coroutine.resume(co) host:StartRoutine(co)",
            "suspended coroutine expected, got a dead coroutine",
            null
        },
        {
            "a routine stepped from inside its own coroutine while the script resumes it",
            """
            local co = coroutine.create(function() coroutine.yield() Fixtures.Stepper.Step(r) end)
            r = Fixtures.Stepper.Keep(co)
            Fixtures.Stepper.Step(r)
            local _, e = coroutine.resume(co)
            error(e, 0)
            """,
            "cannot resume a running coroutine",
            null
        },
        {
            "a coroutine resumed by a routine and by the script in turn",
            """
            local co = coroutine.create(function(...)
              coroutine.yield(1, 2, 3)
              local took = coroutine.yield()
              for i = 1, 4 do coroutine.yield(took) end
            end)
            host:StartRoutine(co)
            local _, v = coroutine.resume(co, 'a', 'b')
            error('the script took ' .. tostring(v), 0)
            """,
            "the script took nil",
            null
        },
        {
            "a coroutine that the script resumes to its end while a routine holds it",
            """
            local co = coroutine.create(function() coroutine.yield(1) end)
            host:StartRoutine(co)
            coroutine.resume(co)
            error('the script ended it: ' .. coroutine.status(co), 0)
            """,
            "the script ended it: dead",
            null
        },
        {
            "a coroutine that fails in the script's resume while a routine holds it",
            """
            local co = coroutine.create(function() coroutine.yield(1) error('failed in the script', 0) end)
            host:StartRoutine(co)
            local _, e = coroutine.resume(co)
            error(e, 0)
            """,
            "failed in the script",
            null
        },
        {
            "a coroutine that the script closes while a routine holds it",
            """
            local co = coroutine.create(function() coroutine.yield(1, 2) end)
            host:StartRoutine(co)
            coroutine.close(co)
            error('closed: ' .. coroutine.status(co), 0)
            """,
            "closed: dead",
            null
        },
        {
            "a routine that waits on the main thread",
            """
            local main = coroutine.running()
            host:StartRoutine(function() coroutine.yield(main) end)
            error('started', 0)
            """,
            "started",
            "the main thread can't run as a routine"
        },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void A_misused_coroutine_is_an_ordinary_Lua_error(string what, string chunk, string error, string? logged)
    {
        var outcome = ChunkChild.Run(chunk);

        // Checked first, so that a crashed child fails with its exit code and both output streams
        // in the message.
        Assert.True(outcome.ExitCode == 0, $"{what}: {outcome}");
        // Trimming also removes the carriage return that Windows line ends leave behind after the
        // split.
        var lines = outcome.Output.Split('\n', StringSplitOptions.TrimEntries);
        // Printed last, so it shows that the child also survived the frames and collections that
        // follow the chunk.
        Assert.Contains("alive", lines);
        var result = Assert.Single(lines, l => l.StartsWith("pcall: ", StringComparison.Ordinal));
        // The child formats a C# bool, hence the capital F. An error text with several lines is
        // compared by its first line only, because the output was split into lines.
        Assert.StartsWith("pcall: False ", result);
        Assert.Contains(error, result);
        var logs = lines.Where(l => l.StartsWith("logged: ", StringComparison.Ordinal)).ToList();
        // Null is a demand, not a gap: an error logged during the later frames or collections
        // fails the row.
        if (logged is null)
            Assert.Empty(logs);
        else
            Assert.Contains(logs, l => l.Contains(logged, StringComparison.Ordinal));
    }
}
