namespace Engine.Routines;

/// <summary>Yielded by a routine to resume after the next physics step.</summary>
public sealed class WaitForPhysicsStep
{
}
