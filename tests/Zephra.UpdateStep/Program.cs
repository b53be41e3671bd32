using Vessa;
using Vessa.UI;
using ZephraEngine;

// Runs the client's update step and nothing else: the update screen checks the content server named by the
// package's settings and confirms an offered update as a player would. Being its own process, it can be
// killed at any moment of an update.
//
//   Zephra.UpdateStep --data DIR --package DIR [--decline]
//
// Prints "started" once the check runs, "offered" when the update dialog shows and "done <version>" at the
// hand-over, then exits with 0. With --decline the offer is cancelled, which quits: "quit", exit 4. Any
// other dialog prints "dialog <text>" and exits with 3; bad arguments exit 2.

const int ExitDialog = 3;
const int ExitUsage = 2;
const int ExitQuit = 4;

var data = Option("--data");
var decline = args.Contains("--decline");
var package = Option("--package");
if (data is null || package is null)
{
    Console.Error.WriteLine("usage: Zephra.UpdateStep --data DIR --package DIR [--decline]");
    return ExitUsage;
}

EngineConsole.PrintToStandardStreams = false;
Application.PersistentDataPath = data;
Application.PackageDataPath = package;
Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
AppConfig.Reload();

var host = new HeadlessHost(540, 960);
var root = new SceneObject("UIRoot", typeof(RectTransform), typeof(Canvas));
var window = BuiltinResources.Instantiate(DownLoadUI.TemplateFile, root.Transform)
    ?? throw new InvalidOperationException("the package has no " + DownLoadUI.TemplateFile);
var screen = window.GetComponent<DownLoadUI>()!;
host.Step();

var done = false;
screen.StartCheckUpdate(true, () => done = true);
Console.WriteLine("started");
var offered = false;
while (true)
{
    host.Step();
    if (done)
    {
        Console.WriteLine("done " + AppConfig.VERSION.Trim());
        return 0;
    }
    if (Application.QuitRequested)
    {
        Console.WriteLine("quit");
        return ExitQuit;
    }
    if (screen.IsMsgShown)
    {
        var text = screen.msgBoxDesc?.text ?? "";
        if (text != DownLoadUI.OnlineUpdateMessage || offered)
        {
            Console.WriteLine("dialog " + text);
            return ExitDialog;
        }
        offered = true;
        Console.WriteLine("offered");
        (decline ? screen.msgBoxCencel! : screen.msgBoxSure!).onClick.Invoke();
    }
    Thread.Sleep(1);
}

string? Option(string name)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
