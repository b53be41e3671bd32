using System.Runtime.InteropServices;

namespace Zephra.DevServer;

/// <summary>
/// Completes when the program should stop: Ctrl-C, SIGTERM, or standard input closing. Standard input
/// counts only when it is a terminal or a pipe; a server started in the background reads /dev/null, which
/// is closed from the start.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private readonly TaskCompletionSource<string> _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<PosixSignalRegistration> _signals = [];

    public StopSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            _signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                _stopped.TrySetResult(context.Signal.ToString());
            }));
        }
        if (WatchesInput())
        {
            var reader = new Thread(() =>
            {
                try
                {
                    var input = Console.OpenStandardInput();
                    var buffer = new byte[256];
                    while (input.Read(buffer) > 0)
                    {
                    }
                }
                catch (IOException)
                {
                }
                _stopped.TrySetResult("standard input closed");
            }) { IsBackground = true, Name = "stdin watch" };
            reader.Start();
        }
    }

    /// <summary>Why the program stops.</summary>
    public Task<string> Stopped => _stopped.Task;

    public void Dispose()
    {
        foreach (var s in _signals)
            s.Dispose();
    }

    private static bool WatchesInput()
    {
        if (!OperatingSystem.IsLinux())
            return !Console.IsInputRedirected;
        try
        {
            var target = new FileInfo("/proc/self/fd/0").LinkTarget;
            return target is not null && target != "/dev/null";
        }
        catch (IOException)
        {
            return false;
        }
    }
}
