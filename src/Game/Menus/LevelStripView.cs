using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Menus;

/// <summary>
/// Draws the level selection's pages where the world strip is: the strip is moved in world units by the
/// drag, and this screen rectangle follows its screen x each frame, one page per screen width. The arrows
/// and the stick page it too: a sideways move that would leave the page shown (to an entry of another page,
/// to nothing, or from an entry off the strip) glides the strip one page that way instead, when there is one,
/// and focuses the new page's first open entry, or
/// <see cref="Fallback"/> when it has none.
/// </summary>
public sealed class LevelStripView : Component
{
    public Transform? Strip;
    public Canvas? Canvas;

    /// <summary>The control that takes the focus on a page without an open entry (the way back to the menu).</summary>
    public UISelectable? Fallback;

    /// <summary>Pages per second that the strip glides when the keyboard or gamepad pages it.</summary>
    public float FocusGlide = 4f;

    private UIRect? _rect;
    private UISelectable? _before;
    private int _targetPage = -1;

    protected override void OnCreate() => _rect = GetComponent<UIRect>();

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null || Strip is null || _rect is null || Canvas is null)
            return;
        var w = Device.ScreenWidth;
        var h = w / 2;
        FollowKeys(camera, w, h);
        Glide(camera, w, h);
        var screenX = camera.WorldToScreenPoint(Strip.Position).X;
        _rect.AnchoredPosition = _rect.AnchoredPosition with { X = (screenX - h) / Canvas.Scale };
    }

    private void FollowKeys(Camera camera, int w, int h)
    {
        var pointer = Input.Pointer;
        var ui = Canvas!.Interaction;
        if (pointer.WentDown || pointer.Held)
        {
            // The pointer owns the strip: a press (also one that focuses an entry) ends any paging glide.
            _before = ui.Focused;
            _targetPage = -1;
            return;
        }
        var current = _targetPage >= 0 ? _targetPage : PageAt(camera, w, h);
        var focused = ui.Focused;
        var landed = focused is null ? -1 : PageOf(focused.Transform);
        var move = ui.Move;
        // From an entry, a sideways move that lands off the strip (on the way back to the menu, up and to the
        // left of a page's first entry) pages too, as long as there is a page that way.
        var leftTheStrip = focused != _before && landed < 0 && _before is not null && PageOf(_before.Transform) >= 0
            && current + (int)move.X is var next && next >= 0 && next < Transform.ChildCount;
        if (move.X != 0f && (focused == _before || (landed >= 0 && landed != current) || leftTheStrip))
        {
            var page = Math.Clamp(current + (int)move.X, 0, Transform.ChildCount - 1);
            if (page != current)
            {
                _targetPage = page;
                ui.SetFocus(FirstOpen(ui, page) ?? Fallback);
            }
            else
            {
                ui.SetFocus(_before);
            }
        }
        else if (move.Y != 0f && landed >= 0 && landed != current)
        {
            // Up and down stay on the page shown.
            ui.SetFocus(_before);
        }
        else if (move == Vector2.Zero && focused != _before && landed >= 0 && landed != current)
        {
            _targetPage = landed;
        }
        _before = ui.Focused;
    }

    private void Glide(Camera camera, int w, int h)
    {
        if (_targetPage < 0)
            return;
        var target = camera.ScreenToWorldPoint(new Vector3(h - _targetPage * w, 0f, 0f)).X;
        var x = Strip!.Position.X;
        var step = FocusGlide * w * camera.UnitsPerPixel * Time.UnscaledDeltaTime;
        if (MathF.Abs(target - x) <= step)
        {
            Strip.Position = new Vector3(target, 0f, 0f);
            _targetPage = -1;
            return;
        }
        Strip.Position = new Vector3(x + MathF.Sign(target - x) * step, 0f, 0f);
    }

    // The page whose place is nearest the strip's screen x: page p sits at h - p * w.
    private int PageAt(Camera camera, int w, int h)
    {
        var screenX = camera.WorldToScreenPoint(Strip!.Position).X;
        var page = (int)MathF.Round((h - screenX) / w);
        return Math.Clamp(page, 0, Math.Max(0, Transform.ChildCount - 1));
    }

    private UISelectable? FirstOpen(UISystem ui, int page) =>
        page < Transform.ChildCount ? ui.FirstFocusableUnder(Transform.GetChild(page)) : null;

    // The pages are the direct children of this rectangle, in page order.
    private int PageOf(Transform control)
    {
        for (var t = control; t.Parent is not null; t = t.Parent)
            if (t.Parent == Transform)
                for (var i = 0; i < Transform.ChildCount; i++)
                    if (Transform.GetChild(i) == t)
                        return i;
        return -1;
    }
}
