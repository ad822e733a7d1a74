using Engine.Data;

namespace Engine;

/// <summary>A component that can be switched on and off without deactivating its object.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour runs; a disabled one gets no frame, physics or late updates.</summary>
    [SceneData]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            RefreshActiveAndEnabled();
            if (!IsDestroyed && Created)
                Runtime.RefreshEnabled(this);
        }
    }

    internal override bool IsEnabledSelf => _enabled;
}
