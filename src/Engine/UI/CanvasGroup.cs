namespace Engine.UI;

/// <summary>Fades and locks a subtree of controls: its alpha multiplies theirs, and its flags switch off their interaction.</summary>
public sealed class CanvasGroup : Behaviour, Animation.IAnimatable
{
    /// <summary>Animations set "alpha".</summary>
    public void SetAnimatedFloat(string property, float value)
    {
        if (property == "alpha")
            Alpha = value;
    }

    /// <summary>Opacity from 0 to 1 that multiplies every control below; a control at alpha 0 takes no pointer.</summary>
    public float Alpha = 1f;

    /// <summary>Whether the controls below can be pressed, clicked or focused.</summary>
    public bool Interactable = true;

    /// <summary>Whether the controls below catch the pointer; when false the pointer passes through to what lies beneath.</summary>
    public bool BlocksRaycasts = true;
}
