using System.Collections;
using System.Text;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// The HTTP transport: one request per component, prepared by <c>SendConnect</c> and sent by the first
/// <c>SendMessage</c> (a body makes it a POST, none a GET), awaited across frames on the main thread. A
/// 200 answer raises <c>TextMessage</c> with the body; anything else raises <c>Error</c>.
/// </summary>
public sealed class HttpClient : Behaviour, SocketClient
{
    /// <summary>Seconds a request may take.</summary>
    public const int TimeoutSeconds = 3;

    private const string RawContentType = "application/octet-stream";

    private string host = "";
    private MsgEvent? onMsgEvent;
    private WebRequest? request;

    public MsgEvent? OnMsgEvent
    {
        get => onMsgEvent;
        set => onMsgEvent = value;
    }

    public int Id() => GetHashCode();

    // Explicit: the component's own Name is its object's name.
    string SocketClient.Name() => "HttpClient";

    public string Host() => host;

    /// <summary>Prepares a request for the URL in <paramref name="host"/>.</summary>
    public void SendConnect(string host)
    {
        this.host = host;
        request?.Dispose();
        request = WebRequest.Get(host);
        request.Timeout = TimeoutSeconds;
    }

    public void SendConnect(string host, int port, ushort maxPackSize) => SendConnect(host);

    public void SendMessage(string message) => SendMessage(message, null);

    public void SendMessage(byte[] message) => SendMessage(message, null);

    public void SendMessage(string message, Dictionary<string, string>? requestHeader) =>
        SendMessage(string.IsNullOrEmpty(message) ? [] : Encoding.UTF8.GetBytes(message), requestHeader);

    public void SendMessage(byte[] message, Dictionary<string, string>? requestHeader)
    {
        if (request is null || request.IsSent || !IsAlive)
            return;
        if (message is { Length: > 0 })
        {
            request.Dispose();
            request = WebRequest.Post(host, message, RawContentType);
            request.Timeout = TimeoutSeconds;
        }
        if (requestHeader is not null)
        {
            foreach (var (name, value) in requestHeader)
                request.SetRequestHeader(name, value);
        }
        StartRoutine(Send(request));
    }

    /// <summary>Releases the request (true); without one, destroys the component (false).</summary>
    public bool Close()
    {
        if (!IsAlive)
            return false;
        if (request is not null)
        {
            request.Dispose();
            request = null;
            return true;
        }
        Destroy(SceneObject);
        return false;
    }

    protected override void OnDestroy()
    {
        request?.Dispose();
        request = null;
    }

    private IEnumerator Send(WebRequest sent)
    {
        yield return sent.SendWebRequest();
        if (!ReferenceEquals(sent, request))
            yield break;
        if (sent.Result != WebRequestResult.Success || sent.Error is not null)
        {
            Raise(NetMsgEvent.EventType.Error, null);
            LogWrapper.LogError(host + " error:" + sent.Error);
        }
        else if (sent.ResponseCode != 200)
        {
            Raise(NetMsgEvent.EventType.Error, null);
            LogWrapper.LogError(host + " error: responseCode " + sent.ResponseCode);
        }
        else
        {
            Raise(NetMsgEvent.EventType.TextMessage, sent.Text);
        }
        Close();
    }

    private void Raise(NetMsgEvent.EventType type, string? text)
    {
        var listener = onMsgEvent;
        if (listener is null)
            return;
        var e = NetMsgEvent.Create(type, this);
        e.data = text;
        listener(e);
    }
}
