using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game.Menus;

/// <summary>
/// Lets a menu panel's animations move and fade it: "x" and "y" set the offset of its UIRect from where the
/// scene places it, "alpha" the alpha of its CanvasGroup. While the panel is mostly visible the controls it
/// covers (<see cref="Covers"/>) take no pointer or focus; the covered group is written only when the panel
/// comes or goes, so several panels over the same controls do not undo one another.
/// </summary>
public sealed class PanelMotion : Component, IAnimatable
{
    public CanvasGroup? Covers;

    private UIRect? _rect;
    private CanvasGroup? _group;
    private Vector2 _home;
    private bool _shown;

    protected override void OnCreate()
    {
        _rect = GetComponent<UIRect>();
        _group = GetComponent<CanvasGroup>();
        _home = _rect?.AnchoredPosition ?? Vector2.Zero;
    }

    /// <summary>Sets "x", "y" (canvas units from the scene's place) or "alpha".</summary>
    public void SetAnimatedFloat(string property, float value)
    {
        switch (property)
        {
            case "x" when _rect is not null:
                _rect.AnchoredPosition = _rect.AnchoredPosition with { X = _home.X + value };
                break;
            case "y" when _rect is not null:
                _rect.AnchoredPosition = _rect.AnchoredPosition with { Y = _home.Y + value };
                break;
            case "alpha" when _group is not null:
                _group.Alpha = value;
                _group.Interactable = value > 0.5f;
                if (_group.Interactable != _shown)
                {
                    _shown = _group.Interactable;
                    if (Covers is not null)
                        Covers.Interactable = !_shown;
                }
                break;
        }
    }
}
