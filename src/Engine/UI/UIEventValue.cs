namespace Engine.UI;

/// <summary>The value a control hands its events: none (buttons), a float (sliders) or a bool (toggles).</summary>
internal enum UIEventValue
{
    /// <summary>The control has no value.</summary>
    None,

    /// <summary>The control passes its float value.</summary>
    Float,

    /// <summary>The control passes its bool state.</summary>
    Bool,
}
