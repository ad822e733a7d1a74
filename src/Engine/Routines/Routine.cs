using System.Collections;

namespace Engine.Routines;

/// <summary>
/// A timed routine: an iterator owned by one component that runs across frames, resuming when the wait
/// it yielded is over. Yield null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForPhysicsStep"/>, or another routine to wait for its end.
/// </summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>The component that started the routine and owns it.</summary>
    public Component Owner { get; }

    /// <summary>False once the routine has run to its end or has been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body { get; }
    internal WaitKind Wait { get; set; }
    internal long Due { get; set; }
    internal long WaitTicket { get; set; }
    internal Routine? Awaited { get; set; }
}
