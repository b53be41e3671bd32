using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zephra.Testing;

/// <summary>
/// A content-server address on loopback that refuses every connection. A package pointed at it boots as if no
/// content server were there, even while a developer's own dev server listens on the sample's port.
/// </summary>
public static class NoContentServer
{
    // Bound but never listening: connects are refused, and nothing else can take the port while the run lasts.
    private static readonly Lazy<Socket> s_reserved = new(() =>
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    });

    /// <summary>The refusing address, in the form of the settings' "contentServerUrl".</summary>
    public static string Url => $"http://127.0.0.1:{((IPEndPoint)s_reserved.Value.LocalEndPoint!).Port}/px9/";

    /// <summary>Points the package's "contentServerUrl" at <see cref="Url"/>.</summary>
    public static void Apply(string packageFolder)
    {
        var file = Path.Combine(packageFolder, "settings.json");
        var settings = File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file))?.AsObject() ?? [] : [];
        settings["contentServerUrl"] = Url;
        File.WriteAllText(file, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
