using System.Collections;

namespace Engine.Routines;

/// <summary>
/// Runs the timed routines of all components. Each resume point of the frame (after a physics step, after
/// the frame updates, after drawing) resumes the routines whose wait is over there. A routine that waits
/// for the next frame or the next physics step never resumes in the same frame or step it yielded in.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly Log _log;
    private readonly GameTime _time;
    private long _frameTicket;
    private long _physicsTicket;
    private long _endOfFrameTicket;

    internal RoutineScheduler(GameTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>Number of routines still running.</summary>
    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsRunning = false;

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner)
                r.IsRunning = false;
    }

    internal void StopAll(SceneObject sceneObject)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObject == sceneObject)
                r.IsRunning = false;
    }

    /// <summary>Resumes routines after a physics step.</summary>
    internal void ResumeAfterPhysicsStep()
    {
        _physicsTicket++;
        Resume(WaitKind.PhysicsStep);
    }

    /// <summary>Resumes routines waiting for the next frame, for game time or for real time.</summary>
    internal void ResumeAfterUpdate()
    {
        _frameTicket++;
        Resume(WaitKind.NextFrame);
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeAtEndOfFrame()
    {
        _endOfFrameTicket++;
        Resume(WaitKind.EndOfFrame);
    }

    private void Resume(WaitKind point)
    {
        // Routines started while resuming are appended and left for the next resume point.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && IsDue(r, point))
                Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsDue(Routine r, WaitKind point)
    {
        switch (r.Wait)
        {
            case WaitKind.NextFrame:
                return point == WaitKind.NextFrame && r.WaitTicket < _frameTicket;
            case WaitKind.GameTime:
                return point == WaitKind.NextFrame && r.WaitTicket < _frameTicket && _time.Ticks >= r.Due;
            case WaitKind.RealTime:
                return point == WaitKind.NextFrame && r.WaitTicket < _frameTicket && _time.UnscaledTicks >= r.Due;
            case WaitKind.PhysicsStep:
                return point == WaitKind.PhysicsStep && r.WaitTicket < _physicsTicket;
            case WaitKind.EndOfFrame:
                return point == WaitKind.EndOfFrame && r.WaitTicket < _endOfFrameTicket;
            case WaitKind.Routine:
                return point == WaitKind.NextFrame && !(r.Awaited?.IsRunning ?? false);
            default:
                return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _log.Error($"Routine {r.Owner.GetType().Name}.{NameOf(r.Body)} on '{r.Owner.SceneObject.Path}' stopped: {e}");
            r.IsRunning = false;
            return;
        }
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }
        switch (r.Body.Current)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                r.WaitTicket = _frameTicket;
                break;
            case WaitForSeconds s:
                r.Wait = WaitKind.GameTime;
                r.WaitTicket = _frameTicket;
                r.Due = _time.Ticks + GameTime.FromSeconds(s.Seconds);
                break;
            case WaitForRealSeconds s:
                r.Wait = WaitKind.RealTime;
                r.WaitTicket = _frameTicket;
                r.Due = _time.UnscaledTicks + GameTime.FromSeconds(s.Seconds);
                break;
            case WaitForEndOfFrame:
                r.Wait = WaitKind.EndOfFrame;
                r.WaitTicket = _endOfFrameTicket;
                break;
            case WaitForPhysicsStep:
                r.Wait = WaitKind.PhysicsStep;
                r.WaitTicket = _physicsTicket;
                break;
            case Routine other:
                r.Wait = WaitKind.Routine;
                r.Awaited = other;
                break;
            case IEnumerator nested:
                r.Wait = WaitKind.Routine;
                r.Awaited = Start(r.Owner, nested);
                break;
            default:
                _log.Warning($"Routine {r.Owner.GetType().Name}.{NameOf(r.Body)} on '{r.Owner.SceneObject.Path}' yielded an unknown wait '{r.Body.Current}'; it waits one frame.");
                r.Wait = WaitKind.NextFrame;
                r.WaitTicket = _frameTicket;
                break;
        }
    }

    // An iterator method compiles to a class named "<Method>d__N"; the method's name is what a reader knows.
    private static string NameOf(IEnumerator body)
    {
        var name = body.GetType().Name;
        var end = name.IndexOf('>');
        return name.StartsWith('<') && end > 1 ? name[1..end] : name;
    }
}
