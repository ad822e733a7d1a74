namespace Engine;

/// <summary>The lifecycle callbacks the runtime calls by kind, so one guarded call site serves them all.</summary>
internal enum Callback
{
    Create,
    Enable,
    Disable,
    Start,
    Update,
    PhysicsStep,
    LateUpdate,
    Destroy,
    Quit,
}
