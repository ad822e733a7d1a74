using Engine;
using Engine.Data;

namespace Game.Effects;

/// <summary>Shows an effect object 1.5 seconds of game time after the scene starts; the component itself goes after 3 seconds.</summary>
public sealed class EffectController : Component
{
    /// <summary>The object to show.</summary>
    [Required]
    public SceneObject? effect;

    protected override void OnStart()
    {
        Invoke(nameof(DewIt), 1.5f);
        // A delayed call, not a routine: the removal is due even if the object is deactivated meanwhile.
        Invoke(nameof(Remove), 3f);
    }

    private void DewIt() => effect!.SetActive(true);

    private void Remove() => Destroy(this);
}
