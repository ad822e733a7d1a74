using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Menus;

/// <summary>
/// Draws the level selection's pages where the world strip is: the strip is moved in world units by the
/// drag, and this screen rectangle follows its screen x each frame, one page per screen width. When the
/// keyboard or gamepad moves the focus onto an entry of another page, the strip glides to that page.
/// </summary>
public sealed class LevelStripView : Component
{
    public Transform? Strip;
    public Canvas? Canvas;

    /// <summary>Pages per second that the strip glides when the focus moves to another page.</summary>
    public float FocusGlide = 4f;

    private UIRect? _rect;
    private UISelectable? _lastFocused;
    private int _targetPage = -1;

    protected override void OnCreate() => _rect = GetComponent<UIRect>();

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null || Strip is null || _rect is null || Canvas is null)
            return;
        var w = Device.ScreenWidth;
        var h = w / 2;
        FollowFocus(camera, w, h);
        var screenX = camera.WorldToScreenPoint(Strip.Position).X;
        _rect.AnchoredPosition = _rect.AnchoredPosition with { X = (screenX - h) / Canvas.Scale };
    }

    private void FollowFocus(Camera camera, int w, int h)
    {
        var pointer = Input.Pointer;
        var focused = Canvas!.Interaction.Focused;
        if (pointer.WentDown || pointer.Held)
        {
            // The pointer owns the strip: a press (also one that focuses an entry) ends any focus glide.
            _lastFocused = focused;
            _targetPage = -1;
            return;
        }
        if (focused != _lastFocused)
        {
            _lastFocused = focused;
            if (focused is not null)
                _targetPage = PageOf(focused.Transform);
        }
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
