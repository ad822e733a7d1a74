/*
 * Throws on demand from one engine callback, so that tests can see how the runtime copes with a
 * failing component: each callback passes its own name to FailIf, which throws when FailIn equals
 * it exactly.
 */
using System.Collections;
using Engine.Physics;

namespace Engine.Tests.Core;

/// <summary>A component that throws from the callback named in <see cref="FailIn"/>.</summary>
public sealed class Thrower : Component
{
    public string FailIn = "";

    private void FailIf(string callback)
    {
        if (FailIn == callback)
            throw new InvalidOperationException("boom in " + callback);
    }

    protected internal override void OnCreate() => FailIf(nameof(OnCreate));
    protected internal override void OnStart() => FailIf(nameof(OnStart));
    protected internal override void PhysicsStep() => FailIf(nameof(PhysicsStep));
    protected internal override void LateUpdate() => FailIf(nameof(LateUpdate));
    protected internal override void OnZoneEnter(Collider other) => FailIf(nameof(OnZoneEnter));
    protected internal override void OnContactExit(Collision collision) => FailIf(nameof(OnContactExit));

    /// <summary>
    /// Yields once before failing, so the exception comes when the coroutine is resumed and not
    /// when it is started.
    /// </summary>
    public IEnumerator Fails()
    {
        yield return null;
        FailIf("Fails");
    }

    public void Explode() => FailIf(nameof(Explode));
}
