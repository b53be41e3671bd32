using System.Collections;
using System.Globalization;
using System.Numerics;
using Vessa;

public sealed partial class NetWorkManager
{
    /// <summary>
    /// A form request with retries and an image download that yields a sprite, as routines on
    /// <paramref name="mono"/>; the scripts call them under these names.
    /// </summary>
    public static class HttpTool
    {
        public const int Max_Try_Times = 5;

        /// <summary>Seconds each try may take.</summary>
        public const int TryTimeoutSeconds = 1;

        /// <summary>Seconds between a failed try and the next.</summary>
        public const float RetrySeconds = 0.5f;

        /// <summary>
        /// GET <paramref name="url"/> (or POST <paramref name="form"/> to it) up to <paramref name="maxTryTimes"/>
        /// times until one succeeds, then <paramref name="callback"/>(0, body), or (1, the last error).
        /// </summary>
        public static Routine Reuqest(Behaviour mono, string url, Dictionary<string, string>? form, Action<int, string>? callback,
            bool isPost = false, int maxTryTimes = Max_Try_Times) =>
            mono.StartRoutine(RequestRoutine(url, form, callback, isPost, maxTryTimes));

        /// <summary>GET <paramref name="url"/> as a picture and hand <paramref name="callback"/> a sprite of all of it; nothing on a failure.</summary>
        public static Routine DownloadSprite(Behaviour mono, string url, Action<Sprite>? callback, int width = 876, int hight = 354) =>
            mono.StartRoutine(SpriteRoutine(url, callback));

        private static IEnumerator RequestRoutine(string url, Dictionary<string, string>? form, Action<int, string>? callback, bool isPost, int maxTryTimes)
        {
            var remaining = maxTryTimes;
            var status = 0;
            WebRequest? last = null;
            while (remaining > 0)
            {
                remaining--;
                last?.Dispose();
                last = isPost ? WebRequest.PostForm(url, form ?? []) : WebRequest.Get(url);
                last.Timeout = TryTimeoutSeconds;
                yield return last.SendWebRequest();
                if (last.Result == WebRequestResult.Success)
                {
                    status = 0;
                    break;
                }
                status = 1;
                EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "http=======>url:{0}, error:{1}, cnt:{2}", url, last.Error, remaining));
                yield return new WaitSeconds(RetrySeconds);
            }
            // No try at all is no success either.
            var text = last is null ? "no request made: maxTryTimes " + maxTryTimes : status == 1 ? last.Error ?? "" : last.Text;
            if (last is null)
                status = 1;
            last?.Dispose();
            callback?.Invoke(status, text);
        }

        private static IEnumerator SpriteRoutine(string url, Action<Sprite>? callback)
        {
            using var request = WebRequest.GetTexture(url);
            yield return request.SendWebRequest();
            // A missing picture (an HTTP error) or a body that isn't one fails like a lost connection: silently.
            if (request.Result != WebRequestResult.Success || request.Texture is not { } texture)
                yield break;
            var sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            callback?.Invoke(sprite);
        }
    }

    /// <summary>Runs <see cref="HttpTool.Reuqest"/> on this component.</summary>
    public Routine HttpRequest(string url, Action<int, string>? callback, Dictionary<string, string>? form = null, bool isPost = false,
        int maxTryTimes = HttpTool.Max_Try_Times) =>
        HttpTool.Reuqest(mono ?? this, url, form, callback, isPost, maxTryTimes);

    /// <summary>Runs <see cref="HttpTool.DownloadSprite"/> on this component.</summary>
    public Routine DownloadSprite(string url, Action<Sprite>? callback, int width = 876, int hight = 354) =>
        HttpTool.DownloadSprite(mono ?? this, url, callback, width, hight);
}
