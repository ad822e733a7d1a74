namespace Engine.UI;

/// <summary>
/// A screen control that feeds the virtual input instead of calling operations. It shows (and takes the
/// pointer) only while <see cref="UISystem.OnScreenControlsVisible"/>; game code hides it by deactivating its object.
/// </summary>
public abstract class OnScreenControl : UIElement
{
    /// <summary>Shows this control even when no touch has been seen and nothing forces them (galleries, a desktop layout).</summary>
    public bool AlwaysVisible;

    /// <inheritdoc />
    public override bool IsShown => AlwaysVisible || Interaction.OnScreenControlsVisible;

    /// <inheritdoc />
    public override bool HandlesPointer => true;

    /// <summary>True while the pointer holds this control.</summary>
    public bool IsHeld => Interaction.Pressed == this;

    private string? _sourceName;

    /// <summary>The name this control feeds the virtual input under, so that it adds to the devices rather than overwriting them.</summary>
    protected string SourceName => _sourceName ??= "screen:" + SceneObject.Path + "#" + CreationOrder.ToString(global::System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Puts the control's input back at rest.</summary>
    protected abstract void Release();

    internal override void PointerCancel() => Release();

    internal override void PointerUp(System.Numerics.Vector2 point, LayoutRect rect, bool over) => Release();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Interaction.Forget(this);
        Release();
    }
}
