namespace Engine.Tests.Core;

/// <summary>A component with a start and nothing per frame, to see when such components start.</summary>
public sealed class StartOnly : Component
{
    protected internal override void OnStart() => Probe.Journal.Add(SceneObject.Name + ".OnStart");
}
