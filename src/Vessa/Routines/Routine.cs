/*
 * Drives an enumerator body across frames as a small state machine. Step advances the body and
 * hands each yielded value to Await, which either lets the body go on within the same call or
 * records a wait in _wait and the fields beside it. RoutineRunner polls IsReady, then calls
 * ClearWait and Step in that order, since Step doesn't clear the old wait itself. A routine that
 * waits for another is never ready by polling: the awaited one wakes it through ResumeAwaiters
 * when it finishes or is ended by Stop.
 */
using System.Collections;

namespace Vessa;

/// <summary>A routine running across frames on a behaviour. Yield it from another routine to wait for it.</summary>
public sealed class Routine : IAsyncOperation
{
    private enum Wait
    {
        None,
        Frame,
        GameTime,
        RealTime,
        EndOfFrame,
        Condition,
        Awaiting,
        Async,
    }

    private readonly IEnumerator _body;
    private Wait _wait;
    private int _readyFrame;
    /// <summary>
    /// Compared with Time.GameTime or Time.UnscaledTime, depending on _wait.
    /// </summary>
    private double _readyTime;
    private WaitCondition? _condition;
    private IAsyncOperation? _async;
    private Routine? _awaited;
    /// <summary>
    /// True when the awaited routine was made here from a nested enumerator, so stopping this one
    /// stops it too; a Routine yielded by the body runs on.
    /// </summary>
    private bool _ownsAwaited;
    private List<Routine>? _awaiters;
    /// <summary>
    /// True while the body is on the call stack; keeps IsReady and ResumeAwaiters from entering
    /// MoveNext a second time.
    /// </summary>
    private bool _stepping;

    internal Routine(Behaviour owner, IEnumerator body, Routine? parent)
    {
        Owner = owner;
        _body = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    internal bool WaitsForEndOfFrame => _wait == Wait.EndOfFrame;

    /// <summary>
    /// Unlike MarkStopped, lets the waiting routines go on, just as if this one had finished.
    /// </summary>
    public void Stop()
    {
        if (IsDone)
            return;
        MarkStopped();
        ResumeAwaiters();
    }

    /// <summary>Stops without waking routines that wait for this one (used when a whole owner goes away).</summary>
    internal void MarkStopped()
    {
        if (IsDone)
            return;
        IsDone = true;
        WasStopped = true;
        if (_ownsAwaited)
            _awaited?.MarkStopped();
        Owner.ForgetRoutine(this);
    }

    /// <summary>
    /// Also ends a body that threw, so WasStopped stays false then and waiting routines go on as
    /// after a normal end.
    /// </summary>
    internal void Finish()
    {
        if (IsDone)
            return;
        IsDone = true;
        Owner.ForgetRoutine(this);
        ResumeAwaiters();
    }

    /// <summary>
    /// Detaches the list first, so an entry is used only once, and steps the waiters inside this
    /// call rather than in the next frame. A waiter in the middle of its own step is passed over:
    /// that is a parent whose nested child ended during its first Step, and Await carries the
    /// parent on.
    /// </summary>
    internal void ResumeAwaiters()
    {
        if (_awaiters is null)
            return;
        var awaiters = _awaiters;
        _awaiters = null;
        foreach (var a in awaiters)
        {
            if (!a.IsDone && !a._stepping && a._awaited == this && a.Owner.IsActiveOwner())
            {
                a.ClearWait();
                a.Step();
            }
        }
    }

    /// <summary>
    /// The frame test short-circuits, so a condition yielded in frame 10 is first evaluated in
    /// frame 11. The call can also stop the routine, when that evaluation throws.
    /// </summary>
    internal bool IsReady(int frame, bool endOfFramePhase)
    {
        if (IsDone || _stepping)
            return false;
        return _wait switch
        {
            Wait.None => true,
            Wait.Frame => frame >= _readyFrame,
            Wait.GameTime => frame >= _readyFrame && Time.GameTime >= _readyTime,
            Wait.RealTime => frame >= _readyFrame && Time.UnscaledTime >= _readyTime,
            Wait.Condition => frame >= _readyFrame && !ConditionHolds(),
            Wait.Async => frame >= _readyFrame && AsyncDone(),
            Wait.EndOfFrame => endOfFramePhase && frame >= _readyFrame,
            _ => false,
        };
    }

    internal void ClearWait()
    {
        _wait = Wait.None;
        _condition = null;
        _async = null;
        _awaited = null;
        _ownsAwaited = false;
    }

    /// <summary>Runs the body until it yields something that isn't satisfied yet, or ends.</summary>
    internal void Step()
    {
        if (IsDone)
            return;
        _stepping = true;
        try
        {
            while (!IsDone)
            {
                bool more;
                try
                {
                    more = _body.MoveNext();
                }
                catch (Exception e)
                {
                    EngineConsole.Error($"Routine on '{Owner.Name}' ({Owner.GetType().Name}) failed: {e}");
                    _stepping = false;
                    Finish();
                    return;
                }
                // The body may have stopped its own routine during MoveNext; whatever it yielded
                // is then ignored.
                if (IsDone)
                    return;
                if (!more)
                {
                    _stepping = false;
                    Finish();
                    return;
                }
                if (!Await(_body.Current))
                    return;
            }
        }
        finally
        {
            // Covers the return that leaves the body waiting; if the flag stayed set, IsReady
            // would refuse the routine from then on.
            _stepping = false;
        }
    }

    /// <summary>Sets up the wait for a yielded value; true when the body can go on at once.</summary>
    private bool Await(object? yielded)
    {
        var frame = Time.FrameCount;
        switch (yielded)
        {
            case null:
                SetFrameWait(frame + 1);
                return false;
            case WaitFrames f:
                if (f.Count <= 0)
                    return true;
                // With Count 3 in frame 10, the body goes on in frame 13.
                SetFrameWait(frame + f.Count);
                return false;
            case WaitSeconds s:
                _wait = Wait.GameTime;
                // Even a wait of zero seconds lasts until the next frame.
                _readyFrame = frame + 1;
                _readyTime = Time.GameTime + s.Seconds;
                return false;
            case WaitRealSeconds s:
                _wait = Wait.RealTime;
                _readyFrame = frame + 1;
                _readyTime = Time.UnscaledTime + s.Seconds;
                return false;
            case WaitEndOfFrame:
                _wait = Wait.EndOfFrame;
                // Inside the phase this frame's turn is already being taken, so the wait moves to
                // the next frame; before it, the current frame still counts.
                _readyFrame = RoutineRunner.InEndOfFramePhase ? frame + 1 : frame;
                RoutineRunner.RegisterEndOfFrame(this);
                return false;
            case WaitCondition c:
                _wait = Wait.Condition;
                _condition = c;
                _readyFrame = frame + 1;
                return false;
            // Must come before the IAsyncOperation case, which a Routine also matches: here the
            // wait ends by a direct wake-up instead of polling.
            case Routine r:
                return AwaitRoutine(r, owns: false);
            case IEnumerator nested:
                var child = new Routine(Owner, nested, this);
                Owner.Routines ??= [];
                Owner.Routines.Add(child);
                // The runner handles the child's later steps; the first is taken below, so a
                // nested body starts in the frame that yielded it.
                RoutineRunner.Register(child);
                _ownsAwaited = true;
                if (!AwaitRoutine(child, owns: true))
                {
                    child.Step();
                    if (child.IsDone)
                    {
                        // The child ended without waiting, so the wait just set up is undone and
                        // the parent's loop goes on at once.
                        ClearWait();
                        return true;
                    }
                    return false;
                }
                return true;
            case IAsyncOperation op:
                if (op.IsDone)
                    return true;
                _wait = Wait.Async;
                _async = op;
                _readyFrame = frame + 1;
                return false;
            // Unrecognised values wait one frame, like null.
            default:
                SetFrameWait(frame + 1);
                return false;
        }
    }

    private bool AwaitRoutine(Routine r, bool owns)
    {
        if (r.IsDone)
            return true;
        _wait = Wait.Awaiting;
        _awaited = r;
        _ownsAwaited = owns;
        (r._awaiters ??= []).Add(this);
        return false;
    }

    private void SetFrameWait(int readyFrame)
    {
        _wait = Wait.Frame;
        _readyFrame = readyFrame;
    }

    /// <summary>
    /// After a failure the result is true, meaning keep waiting, so IsReady reports the stopped
    /// routine as not ready.
    /// </summary>
    private bool ConditionHolds()
    {
        try
        {
            return _condition!.KeepWaiting;
        }
        catch (Exception e)
        {
            EngineConsole.Error($"Routine wait condition on '{Owner.Name}' failed: {e}");
            Stop();
            return true;
        }
    }

    /// <summary>
    /// IsReady doesn't negate this result, so here false is what keeps a failed routine from being
    /// stepped.
    /// </summary>
    private bool AsyncDone()
    {
        try
        {
            return _async!.IsDone;
        }
        catch (Exception e)
        {
            EngineConsole.Error($"Routine wait on an operation on '{Owner.Name}' failed: {e}");
            Stop();
            return false;
        }
    }
}
