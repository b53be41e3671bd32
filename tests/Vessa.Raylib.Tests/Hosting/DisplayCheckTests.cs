/*
 * Checks when DisplayCheck.FindProblem reports that no window can be opened. It reads variables
 * through a delegate, so the tests feed it a dictionary or a constant null and leave the process
 * environment alone.
 */
namespace Vessa.Raylib.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(":99", "", true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "wayland-0", true)]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData("  ", null, false)]
    public void A_window_needs_DISPLAY_or_WAYLAND_DISPLAY(string? display, string? wayland, bool canOpen)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        // One variable with real text is enough; null, empty and blank count as unset.
        var problem = DisplayCheck.FindProblem(name => environment.GetValueOrDefault(name), needsDisplayServer: true);

        if (canOpen)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.NotNull(problem);
            // This also matches inside WAYLAND_DISPLAY, so it doesn't prove that both names are
            // mentioned.
            Assert.Contains("DISPLAY", problem);
            Assert.Contains("xvfb-run", problem);
        }
    }

    [Fact]
    public void Systems_without_a_display_server_need_no_variable()
    {
        Assert.Null(DisplayCheck.FindProblem(_ => null, needsDisplayServer: false));
    }
}
