using Vessa;

namespace ZephraEngine;

/// <summary>
/// The developer overlay: F1 shows and hides it. While shown it draws over the whole frame (frame rate, scene,
/// windows, Lua heap, the log's last lines and the Lua prompt), and what is typed goes to the prompt: Enter
/// runs the line, Backspace takes a character off, Up and Down walk the history. It also runs the lines of a
/// standard-input prompt when one is attached. Kept alive across scenes; it is no part of the game's scenes.
/// </summary>
public sealed class DevOverlay : Behaviour, IScreenOverlay
{
    public const string ObjectName = "DevOverlay";
    public const Key ToggleKey = Key.F1;

    private readonly DevOverlayView _view = new();
    private StandardInputRepl? _repl;
    private Action? _onInputEnded;

    public bool Visible { get; set; }

    public DevPrompt Prompt { get; private set; } = new(new LuaPrompt(LuaPrompt.LiveEnvironment));

    public LogTail Log { get; } = new();

    public FrameStats Stats { get; } = new();

    /// <summary>The lines drawn in the last frame that showed the overlay.</summary>
    public IReadOnlyList<OverlayLine> Lines => _view.Lines;

    /// <summary>Makes the overlay on an object of its own that survives scene changes.</summary>
    public static DevOverlay Install(bool visible, DevPrompt? prompt = null)
    {
        var host = new SceneObject(ObjectName);
        DontDestroyOnLoad(host);
        var overlay = host.AddComponent<DevOverlay>();
        overlay.Visible = visible;
        if (prompt is not null)
            overlay.Prompt = prompt;
        return overlay;
    }

    /// <summary>Runs the lines of <paramref name="repl"/> every frame; <paramref name="onInputEnded"/> is called once when its input has ended and run.</summary>
    public void AttachRepl(StandardInputRepl repl, Action? onInputEnded = null)
    {
        _repl = repl ?? throw new ArgumentNullException(nameof(repl));
        _onInputEnded = onInputEnded;
    }

    public void Draw(IDrawSurface surface)
    {
        if (Visible)
            _view.Draw(surface);
    }

    protected override void OnCreate()
    {
        Log.Attach();
        OverlayPass.Add(this);
    }

    protected override void OnDestroy()
    {
        OverlayPass.Remove(this);
        Log.Dispose();
    }

    protected override void OnUpdate()
    {
        Stats.Add(Time.UnscaledDeltaTime);
        if (Input.GetKeyDown(ToggleKey))
            Visible = !Visible;
        if (Visible)
            TakeTyping();
        if (_repl is { } repl)
        {
            repl.Pump();
            if (repl.Ended)
            {
                _repl = null;
                _onInputEnded?.Invoke();
            }
        }
        if (Visible)
            _view.Build(Stats, GameStatus.Read(Prompt.Lua.Environment), Log, Prompt, Screen.Height);
    }

    private void TakeTyping()
    {
        var line = Prompt.Line;
        line.Type(Input.InputString);
        if (Input.GetKeyDown(Key.Backspace))
            line.Backspace();
        if (Input.GetKeyDown(Key.Up))
            line.Up();
        if (Input.GetKeyDown(Key.Down))
            line.Down();
        if (Input.GetKeyDown(Key.Enter))
            Prompt.Submit();
    }
}
