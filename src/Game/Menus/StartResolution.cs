using Engine;
using Game.State;

namespace Game.Menus;

/// <summary>
/// Applies the stored screen resolution when the game starts, so the saved choice holds from the first
/// frame and not only once the settings screen has been opened. It sits on the object of the persistent
/// singletons, after <see cref="SavedData"/> and <see cref="Scenes"/>, and acts only on the kept copy of that
/// object, not on the doomed copies that later visits of the first scene make.
/// </summary>
public sealed class StartResolution : Component
{
    protected override void OnCreate()
    {
        if (SceneObject.IsPersistent && SavedData.Instance is { } save)
            ScreenResolution.Apply(Device, save.Res);
    }
}
