using Microsoft.Extensions.Hosting;

namespace Zephra.DevServer;

/// <summary>A host lifetime that listens for no signals: whoever starts the server stops it (the program on Ctrl-C, a test when done).</summary>
internal sealed class ManualLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
