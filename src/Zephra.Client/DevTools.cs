using Vessa;
using ZephraEngine;

namespace Zephra.Client;

/// <summary>The developer's tools of a run: the overlay (F1), and with --repl the Lua prompt on standard input.</summary>
internal static class DevTools
{
    /// <summary>
    /// Installs the overlay, shown from the start with --overlay. With --repl, standard input's lines run at
    /// the prompt (waiting for the scripts when <paramref name="scriptsWillStart"/>) and the program quits when
    /// the input ends.
    /// </summary>
    public static DevOverlay Install(ClientOptions options, bool scriptsWillStart, TextWriter error)
    {
        var overlay = DevOverlay.Install(options.Overlay);
        if (options.Repl)
        {
            var repl = new StandardInputRepl(overlay.Prompt, Console.Out, error,
                () => !scriptsWillStart || overlay.Prompt.Lua.Environment is not null);
            overlay.AttachRepl(repl, () => Application.Quit(ExitCodes.Normal));
            repl.Start(Console.In);
        }
        return overlay;
    }
}
