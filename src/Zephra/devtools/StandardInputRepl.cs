using System.Collections.Concurrent;

namespace ZephraEngine;

/// <summary>
/// The prompt on standard input: a reader thread collects the lines, and <see cref="Pump"/>, called once a
/// frame on the main thread, runs them in order, writing each result to the output and each error to the
/// error writer. Lines wait while the scripts have not started, when the caller says they will; once the
/// input has ended and every line has run, <see cref="Ended"/> is true.
/// </summary>
public sealed class StandardInputRepl
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly DevPrompt _prompt;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly Func<bool> _ready;
    private volatile bool _inputEnded;

    /// <param name="ready">Whether lines may run now (for example: the script environment exists).</param>
    public StandardInputRepl(DevPrompt prompt, TextWriter output, TextWriter error, Func<bool> ready)
    {
        _prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _error = error ?? throw new ArgumentNullException(nameof(error));
        _ready = ready ?? throw new ArgumentNullException(nameof(ready));
    }

    /// <summary>True once the input has ended and all its lines have run.</summary>
    public bool Ended => _inputEnded && _lines.IsEmpty;

    /// <summary>Starts reading <paramref name="input"/> on a background thread, which ends with the input.</summary>
    public void Start(TextReader input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var reader = new Thread(() => Read(input)) { IsBackground = true, Name = "Lua prompt input" };
        reader.Start();
    }

    /// <summary>Reads lines until the input ends; runs on the caller's thread (the reader thread, or a test).</summary>
    public void Read(TextReader input)
    {
        try
        {
            while (input.ReadLine() is { } line)
                _lines.Enqueue(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed or broken input ends the prompt like its end does.
        }
        finally
        {
            _inputEnded = true;
        }
    }

    /// <summary>Runs the lines that have arrived, if the scripts are ready for them.</summary>
    public void Pump()
    {
        if (_lines.IsEmpty || !_ready())
            return;
        while (_lines.TryDequeue(out var line))
        {
            if (string.IsNullOrWhiteSpace(line))
                continue;
            var reply = _prompt.Run(line);
            if (!reply.Succeeded)
                _error.WriteLine(reply.Text);
            else if (reply.Text.Length > 0)
                _output.WriteLine(reply.Text);
        }
        _output.Flush();
        _error.Flush();
    }
}
