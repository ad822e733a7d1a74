namespace Engine.Tests.Core;

/// <summary>A behaviour that runs a test's own code from its enable, disable and frame callbacks.</summary>
public sealed class Hook : Behaviour
{
    public Action<Hook>? WhenEnabled;
    public Action<Hook>? WhenDisabled;
    public Action<Hook>? WhenUpdated;

    protected internal override void OnEnable() => WhenEnabled?.Invoke(this);
    protected internal override void OnDisable() => WhenDisabled?.Invoke(this);
    protected internal override void Update() => WhenUpdated?.Invoke(this);
}
