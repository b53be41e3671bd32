namespace Vessa;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on a sprite renderer: one layer (0), a current
/// state, and during a cross-fade a next state. Sprites can't blend, so a cross-fade shows the next state's
/// frames from its start; the current state stays current (by name and time) until the fade ends. Time moves
/// every frame by the game's frame time × <see cref="speed"/>; a disabled animator stands still.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? controller;

    /// <summary>The renderer whose sprite the frames go to; the first one on the object or below when not set.</summary>
    public SpriteRenderer? spriteRenderer;

    public float speed = 1f;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private AnimatorController? _bound;
    private Playing _current;
    private Playing _next;
    private float _fadeElapsed;
    private float _fadeDuration;

    /// <summary>Starts a state from the beginning (or from <paramref name="normalizedTime"/>), also when it is the current one; ends any cross-fade.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!Bind() || FindState(stateName, nameof(Play)) is not { } state)
            return;
        _current = new Playing(state, normalizedTime * state.Clip.Length);
        _next = default;
        ShowFrame();
    }

    /// <summary>
    /// Blends to a state over <paramref name="normalizedDuration"/> of that state's length, starting it at
    /// <paramref name="normalizedTimeOffset"/>. A zero duration, or no state playing yet, is a <see cref="Play"/>.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!Bind() || FindState(stateName, nameof(CrossFade)) is not { } state)
            return;
        var duration = normalizedDuration * state.Clip.Length;
        if (_current.State is null || !(duration > 0f))
        {
            Play(stateName, layer, normalizedTimeOffset);
            return;
        }
        StartFade(state, duration, normalizedTimeOffset);
    }

    public bool HasState(int layer, string stateName) => Bind() && layer == 0 && controller!.GetState(stateName) is not null;

    /// <summary>The current state of the layer (the one being left during a cross-fade); no state for other layers.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        Bind();
        return layer == 0 ? _current.Info : default;
    }

    /// <summary>The state a cross-fade is going to; no state when none is under way.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        Bind();
        return layer == 0 ? _next.Info : default;
    }

    public bool IsInTransition(int layer) => layer == 0 && _next.State is not null;

    public bool GetBool(string name) => Bind() && _bools.GetValueOrDefault(name);

    public float GetFloat(string name) => Bind() ? _floats.GetValueOrDefault(name) : 0f;

    /// <summary>Sets a bool parameter of the controller; a name it doesn't have is reported and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        if (Bind() && _bools.ContainsKey(name))
            _bools[name] = value;
        else
            NoParameter(name, "bool");
    }

    /// <summary>Sets a float parameter of the controller; a name it doesn't have is reported and ignored.</summary>
    public void SetFloat(string name, float value)
    {
        if (Bind() && _floats.ContainsKey(name))
            _floats[name] = value;
        else
            NoParameter(name, "float");
    }

    /// <summary>Moves time on by <paramref name="seconds"/> (× <see cref="speed"/>), makes any transition that is due and shows the frame.</summary>
    public void Advance(float seconds)
    {
        if (!Bind() || _current.State is null)
            return;
        var dt = seconds * speed;
        _current.Time += dt * _current.State.Speed;
        if (_next.State is not null)
        {
            _next.Time += dt * _next.State.Speed;
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration)
            {
                _current = _next;
                _next = default;
            }
        }
        else
        {
            TakeDueTransition();
        }
        ShowFrame();
    }

    protected internal override void OnUpdate() => Advance(Time.DeltaTime);

    /// <summary>Follows the controller field: a new controller starts over from its default state and parameter values.</summary>
    private bool Bind()
    {
        if (controller is { IsAlive: false })
            controller = null;
        if (ReferenceEquals(controller, _bound))
            return controller is not null;
        _bound = controller;
        _bools.Clear();
        _floats.Clear();
        _current = default;
        _next = default;
        if (controller is null)
            return false;
        foreach (var (k, v) in controller.Bools)
            _bools[k] = v;
        foreach (var (k, v) in controller.Floats)
            _floats[k] = v;
        if (controller.GetState(controller.DefaultState) is { } start)
        {
            _current = new Playing(start, 0f);
            ShowFrame();
        }
        return true;
    }

    private AnimatorState? FindState(string? name, string call)
    {
        var state = controller!.GetState(name);
        if (state is null)
            EngineConsole.Warning($"Animator.{call} on '{Name}': the controller has no state '{name}'.");
        return state;
    }

    private void StartFade(AnimatorState state, float duration, float normalizedOffset)
    {
        _next = new Playing(state, normalizedOffset * state.Clip.Length);
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private void TakeDueTransition()
    {
        var current = _current.State!;
        foreach (var t in controller!.Transitions)
        {
            var fromHere = t.From == current.Name || (t.From == AnimatorTransition.AnyState && t.To != current.Name);
            if (!fromHere || (t.ExitTime is { } exit && _current.Info.NormalizedTime < exit) || !ConditionsHold(t))
                continue;
            var target = controller.GetState(t.To)!;
            var duration = t.Duration * target.Clip.Length;
            if (duration > 0f)
                StartFade(target, duration, 0f);
            else
                _current = new Playing(target, 0f);
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            var holds = c.Is is { } wanted
                ? _bools.GetValueOrDefault(c.Parameter) == wanted
                : (c.Above is not { } above || _floats.GetValueOrDefault(c.Parameter) > above) &&
                  (c.Below is not { } below || _floats.GetValueOrDefault(c.Parameter) < below);
            if (!holds)
                return false;
        }
        return true;
    }

    private void ShowFrame()
    {
        var shown = _next.State is not null ? _next : _current;
        if (shown.State is null)
            return;
        spriteRenderer ??= SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (spriteRenderer is { IsAlive: true } r)
        {
            var frame = shown.State.Clip.FrameAt(shown.Time);
            if (!ReferenceEquals(r.sprite, frame))
                r.sprite = frame;
        }
    }

    private void NoParameter(string name, string kind) =>
        EngineConsole.Warning($"Animator on '{Name}': the controller has no {kind} parameter '{name}'.");

    private struct Playing(AnimatorState state, float time)
    {
        public AnimatorState? State = state;
        public float Time = time;

        public readonly AnimatorStateInfo Info => State is null
            ? default
            : new AnimatorStateInfo(State.Name, State.Clip.Length > 0f ? Time / State.Clip.Length : 1f, State.Clip.Length, State.Clip.Loop);
    }
}
