using System.Collections;
using Vessa;
using Vessa.UI;
using Vessa.Video;
using ZephraEngine;

namespace AVG;

/// <summary>
/// The full-screen film for the scripts: <see cref="Prepare"/> points the engine's video player at the
/// package's "vedio/" + <see cref="videoName"/> + ".mp4" and calls <see cref="onPrepared"/> once it is ready;
/// <see cref="Play"/> shows it in <see cref="image"/> and calls <see cref="onFinished"/> once it no longer
/// plays. A film that can't play (no decoder, no file, a broken file) still calls <see cref="onFinished"/>,
/// once, so that the flow behind it goes on.
/// </summary>
public sealed class PlatformVideoPlayer : Behaviour
{
    public const string VideoFolder = "/vedio/";
    public const string VideoExtension = ".mp4";

    public string videoName = "LoginVideo";
    public Action? onPrepared;
    public Action? onFinished;
    public RawImage? image;
    public VideoPlayer? videoPlayer;

    private VideoPlayer? _listened;
    private Routine? _preparing;
    private Routine? _playing;

    // Set by Prepare and Play, cleared once onFinished has run: a failure and the end can't both call it.
    private bool _finishOwed;

    /// <summary>Seconds of film; 0 until it is prepared.</summary>
    public double length => videoPlayer?.length ?? 0;

    public void Prepare()
    {
        var player = Player();
        player.playOnAwake = false;
        player.source = VideoSource.Url;
        var path = Utilities.ToUNIXStyle(Application.PackageDataPath) + VideoFolder + videoName + VideoExtension;
        player.url = path;
        LogWrapper.LogInfo("[PlatformVideoPlayer][SetURL] path = " + path);
        _finishOwed = true;
        player.Prepare();
        StopRoutine(_preparing);
        _preparing = StartRoutine(WaitPrepared(player));
    }

    public void Play()
    {
        var player = Player();
        ShowTexture(player);
        _finishOwed = true;
        player.Play();
        StopRoutine(_playing);
        _playing = StartRoutine(WaitFinished(player));
    }

    protected override void OnDestroy()
    {
        if (_listened is not null)
            _listened.errorReceived -= OnVideoError;
        _listened = null;
    }

    private IEnumerator WaitPrepared(VideoPlayer player)
    {
        while (!player.isPrepared)
            yield return null;
        _preparing = null;
        Utilities.SafeInvoke(onPrepared);
    }

    private IEnumerator WaitFinished(VideoPlayer player)
    {
        while (player.isPlaying)
        {
            // Played before it was prepared, the texture comes later.
            ShowTexture(player);
            yield return null;
        }
        _playing = null;
        Finished();
    }

    // The image may start switched off, so that it shows nothing before the film has a picture.
    private void ShowTexture(VideoPlayer player)
    {
        if (image is null || player.texture is not { } texture || image.texture == texture)
            return;
        image.texture = texture;
        image.Enabled = true;
    }

    private void OnVideoError(VideoPlayer player, string message)
    {
        StopRoutine(_preparing);
        StopRoutine(_playing);
        _preparing = null;
        _playing = null;
        Finished();
    }

    private void Finished()
    {
        if (!_finishOwed)
            return;
        _finishOwed = false;
        Utilities.SafeInvoke(onFinished);
    }

    /// <summary>The engine's video player on this object, made when the object has none; its errors end the film.</summary>
    private VideoPlayer Player()
    {
        if (!EngineObject.Alive(videoPlayer))
            videoPlayer = GetComponent<VideoPlayer>() ?? SceneObject.AddComponent<VideoPlayer>();
        var player = videoPlayer!;
        if (_listened != player)
        {
            if (_listened is not null)
                _listened.errorReceived -= OnVideoError;
            player.errorReceived += OnVideoError;
            _listened = player;
        }
        return player;
    }
}
