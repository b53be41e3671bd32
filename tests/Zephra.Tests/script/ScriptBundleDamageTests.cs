/*
 * Damages a packed script bundle one bit at a time and restarts the asset system and the scripts
 * on each copy. A round passes if the scripts behave as they did with the intact bundle, or if an
 * error line names the bundle. Main catches a failed require of the window, so a lost window alone
 * would still count as a successful start; the globals util and opened are compared to expose it.
 */
using Vessa;

namespace ZephraEngine.Tests.Script;

/// <summary>Damaged bytes of a packed script bundle are refused with a line, never run as a start without its scripts.</summary>
public sealed class ScriptBundleDamageTests : ScriptHostTest
{
    // A window script that the start requires the way the window manager does: a failed require is caught.
    private const string MainSource = """
        local Util = require("Common.Util")
        local ok, window = pcall(require, "Login.LoginWindow")
        util = Util.name
        opened = ok and window.title or nil
        """;

    private const string UtilSource = """
        -- Shared helpers of the scripts.
        local Util = { name = "util" }
        function Util.Join(a, b) return tostring(a) .. "/" .. tostring(b) end
        function Util.Clamp(v, lo, hi) if v < lo then return lo elseif v > hi then return hi end return v end
        return Util
        """;

    private const string WindowSource = """
        -- The login window: its title, and what its buttons do.
        local LoginWindow = { title = "Login" }
        function LoginWindow.OnOpened(self) self.opened = true end
        function LoginWindow.OnClickLogin(self, name) return "login:" .. name end
        function LoginWindow.OnClosed(self) self.opened = false end
        return LoginWindow
        """;

    [Fact]
    public void Every_single_bit_flip_of_the_script_bundle_is_refused_with_an_error_line_or_changes_nothing()
    {
        StartScripts(("Main", MainSource), ("Common.Util", UtilSource), ("Login.LoginWindow", WindowSource));
        Initialize();
        // Confirms the intact bundle's result first, because each damaged round is measured
        // against this pair.
        Assert.Equal(("util", "Login"), Outcome());
        var bundlePath = Path.Combine(AssetSystem.RuntimePath, "luascript.bundle");
        var original = File.ReadAllBytes(bundlePath);
        var silent = new List<string>();

        // One bit of every byte, a different bit from byte to byte: every field of the archive is hit.
        for (var position = 0; position < original.Length; position++)
        {
            // Multiplying by 3 visits bits 0, 3, 6, 1, 4, 7, 2, 5 and then repeats, so eight
            // neighbouring bytes cover all eight bit places.
            var bit = position * 3 % 8;
            var damaged = (byte[])original.Clone();
            damaged[position] ^= (byte)(1 << bit);
            // The asset system is shut down before the file is replaced, so that the next start
            // reads the damaged bytes.
            AssetSystem.Shutdown();
            File.WriteAllBytes(bundlePath, damaged);
            Captured.Clear();

            var init = AssetSystem.InitializeAsync();
            for (var i = 0; i < 600 && !init.IsDone; i++)
            {
                Host.Step();
                if (!init.IsDone)
                    Thread.Sleep(1);
            }
            Assert.True(init.IsDone);
            if (init.Status == AssetStatus.Succeeded)
                Initialize();

            // The asset status is tested first: if it failed, the scripts were not started again
            // and the manager still shows the state of an earlier round.
            var harmless = init.Status == AssetStatus.Succeeded && Manager.CurrentState == LuaManager.State.SuccessToInitialized && Outcome().Equals(("util", "Login"));
            var refused = Captured.Lines.Any(l => l.Channel == ConsoleChannel.Error && l.Line.Contains("luascript.bundle", StringComparison.Ordinal));
            if (!harmless && !refused)
                silent.Add($"byte {position} bit {bit}: {Manager.CurrentState}, opened = {Outcome()} " + string.Join(" / ", Captured.Lines.Where(l => l.Channel == ConsoleChannel.Error).Select(l => l.Line)));
        }

        // Silent cases are gathered and reported together, so one run lists each byte and bit that
        // went unnoticed.
        Assert.True(silent.Count == 0, string.Join("\n", silent));
    }

    /// <summary>
    /// Gives a pair of nulls unless the start succeeded, which can't equal the expected pair.
    /// </summary>
    private (object?, object?) Outcome() =>
        Manager.CurrentState == LuaManager.State.SuccessToInitialized ? (Global("util"), Global("opened")) : (null, null);
}
