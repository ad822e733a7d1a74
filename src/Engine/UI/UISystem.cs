using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// The screen controls' interaction in one runtime, run once per frame by the first canvas to update:
/// the primary pointer hovers, presses and clicks the topmost control under it that takes the pointer
/// (screen-space canvases only, highest sorting order first, later controls over earlier ones); a press
/// stays with its control until release, and a click counts only when released over it. The axes
/// "NavigateX" and "NavigateY" (+1 right and up) move the focus to the nearest interactable control in
/// their direction (or step a focused slider), repeating while held; the button "Submit" clicks the focused
/// control. It also says whether on-screen controls show.
/// </summary>
public sealed class UISystem
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.12f;

    private static readonly ConditionalWeakTable<Runtime, UISystem> Systems = new();

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIDrawItem> _items = new();
    private int _processedFrame = -1;
    private Vector2 _heldDirection;
    private float _nextRepeat;

    private UISystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The service of a runtime, made on first use.</summary>
    public static UISystem Of(Runtime runtime) => Systems.GetValue(runtime, static r => new UISystem(r));

    /// <summary>The active top-level canvases, ordered by sorting order (then by when they became active).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The control under the pointer that would take a press, or null.</summary>
    internal UIElement? Hovered { get; private set; }

    /// <summary>The control the pointer went down on, until it is released.</summary>
    public UIElement? Pressed { get; private set; }

    /// <summary>The control with the keyboard and gamepad focus, or null.</summary>
    public UISelectable? Focused { get; private set; }

    /// <summary>Shows the on-screen controls whether or not a touch has been seen (a setting, the gallery).</summary>
    public bool ForceOnScreenControls { get; set; }

    /// <summary>True when on-screen controls are drawn and take the pointer: forced, or once a touch has been seen.</summary>
    internal bool OnScreenControlsVisible => ForceOnScreenControls || _runtime.Input.TouchUsed;

    /// <summary>
    /// True while a control waits for a key or gamepad button to bind: the keyboard and gamepad neither move the
    /// focus nor press controls, and menus should not react to their keys either. The pointer still works.
    /// </summary>
    public bool KeyCapture { get; set; }

    /// <summary>Gives the focus to a control (or takes it away with null).</summary>
    public void SetFocus(UISelectable? control) => Focused = control;

    /// <summary>This frame's request to move the focus (x right, y up, one of them ±1), or zero; also set when no control lay that way.</summary>
    public Vector2 Move { get; private set; }

    /// <summary>True when a control could take the focus in this frame's interaction (shown, interactable, not faded out).</summary>
    internal bool CanFocus(UISelectable control)
    {
        var i = IndexOf(control);
        return i >= 0 && IsFocusable(_items[i]);
    }

    /// <summary>The first control, in drawing order, at or below a transform that could take the focus this frame, or null.</summary>
    public UISelectable? FirstFocusableUnder(Transform root)
    {
        for (var i = 0; i < _items.Count; i++)
            if (IsFocusable(_items[i]) && IsUnder(_items[i].Element.Transform, root))
                return (UISelectable)_items[i].Element;
        return null;
    }

    /// <summary>True when a transform is the given one or lies below it.</summary>
    internal static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root)
                return true;
        return false;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Forget(UIElement element)
    {
        if (Hovered == element)
            Hovered = null;
        if (Pressed == element)
        {
            Pressed = null;
            element.PointerCancel();
        }
        if (Focused == element)
            Focused = null;
    }

    /// <summary>Runs this frame's interaction now unless it already ran this frame.</summary>
    internal void ProcessFrame()
    {
        var frame = _runtime.Time.FrameCount;
        if (_processedFrame == frame)
            return;
        _processedFrame = frame;
        CollectScreenItems();
        ProcessPointer();
        ProcessNavigation();
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, and allocates nothing for the handful of canvases a scene has.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private void CollectScreenItems()
    {
        _items.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.RenderMode == CanvasRenderMode.ScreenSpace && c.IsRoot)
                c.CollectElements(_items);
        }
    }

    private void ProcessPointer()
    {
        var pointer = _runtime.Input.Pointer;
        var hit = HitTest(pointer.Position, out var hitIndex);
        Hovered = hit;

        if (Pressed is not null && FindItem(Pressed) is null)
        {
            // The pressed control vanished or stopped taking the pointer mid-press.
            var gone = Pressed;
            Pressed = null;
            gone.PointerCancel();
        }
        if (pointer.WentDown)
        {
            Pressed = hit;
            if (hit is not null)
            {
                var item = _items[hitIndex];
                hit.PointerDown(ToCanvas(item.Canvas, pointer.Position), item.Rect);
                if (hit is UISelectable s)
                    Focused = s.Navigable ? s : null;
            }
            else
            {
                Focused = null;
            }
        }
        else if (Pressed is not null && FindItem(Pressed) is { } item)
        {
            var point = ToCanvas(item.Canvas, pointer.Position);
            if (pointer.Held)
            {
                Pressed.PointerDrag(point, item.Rect);
            }
            else
            {
                var released = Pressed;
                Pressed = null;
                released.PointerUp(point, item.Rect, hit == released);
            }
        }
    }

    private UIElement? HitTest(Vector2 screenPoint, out int index)
    {
        index = -1;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.BlocksRaycasts || item.Alpha <= 0f || !item.Element.IsRaycastTarget)
                continue;
            if (!item.Rect.Contains(ToCanvas(item.Canvas, screenPoint)))
                continue;
            // The topmost target decides: a press goes to the control that owns it, or to nothing.
            var owner = Owner(item.Element, item.Canvas);
            if (owner is null || !item.Interactable || owner is UISelectable { Interactable: false })
                return null;
            var ownerIndex = owner == item.Element ? i : IndexOf(owner);
            if (ownerIndex < 0 || !_items[ownerIndex].Interactable)
                return null;
            index = ownerIndex;
            return owner;
        }
        return null;
    }

    private static UIElement? Owner(UIElement element, Canvas canvas)
    {
        if (element.HandlesPointer)
            return element;
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UIElement { HandlesPointer: true } e && e.IsActiveAndEnabled)
                    return e;
            if (t == canvas.Transform)
                break;
        }
        return null;
    }

    private int IndexOf(UIElement element)
    {
        for (var i = 0; i < _items.Count; i++)
            if (_items[i].Element == element)
                return i;
        return -1;
    }

    private UIDrawItem? FindItem(UIElement element)
    {
        var i = IndexOf(element);
        return i >= 0 && _items[i].Interactable && _items[i].Alpha > 0f ? _items[i] : null;
    }

    private static Vector2 ToCanvas(Canvas canvas, Vector2 screenPoint) => screenPoint / canvas.Scale;

    private void ProcessNavigation()
    {
        var input = _runtime.Input;
        if (Focused is not null && (FindItem(Focused) is null || !Focused.Interactable))
            Focused = null;

        var raw = new Vector2(input.GetAxis("NavigateX"), input.GetAxis("NavigateY"));
        var dir = Vector2.Zero;
        if (MathF.Abs(raw.X) >= 0.5f || MathF.Abs(raw.Y) >= 0.5f)
            dir = MathF.Abs(raw.X) >= MathF.Abs(raw.Y) ? new Vector2(MathF.Sign(raw.X), 0f) : new Vector2(0f, MathF.Sign(raw.Y));
        if (KeyCapture)
        {
            // The keys pressed now are meant for the binding; one still held afterwards must not move the focus.
            _heldDirection = dir;
            _nextRepeat = _runtime.Time.UnscaledTime + RepeatDelay;
            Move = Vector2.Zero;
            return;
        }
        var now = _runtime.Time.UnscaledTime;
        var move = false;
        Move = Vector2.Zero;
        if (dir != _heldDirection)
        {
            _heldDirection = dir;
            move = dir != Vector2.Zero;
            _nextRepeat = now + RepeatDelay;
        }
        else if (dir != Vector2.Zero && now >= _nextRepeat)
        {
            move = true;
            _nextRepeat = now + RepeatInterval;
        }
        if (move)
        {
            Move = dir;
            if (Focused is null)
                Focused = FirstSelectable();
            else if (dir.X == 0f || !Focused.Step((int)dir.X))
                Focused = Nearest(Focused, new Vector2(dir.X, -dir.Y)) ?? Focused;
        }
        if (input.GetButtonDown("Submit") && Focused is not null)
            Focused.Submit();
    }

    private UISelectable? FirstSelectable()
    {
        for (var i = 0; i < _items.Count; i++)
            if (IsFocusable(_items[i]))
                return (UISelectable)_items[i].Element;
        return null;
    }

    /// <summary>The focusable control that lies best in a direction (screen axes, y down) from another, or null.</summary>
    private UISelectable? Nearest(UISelectable from, Vector2 direction)
    {
        var fromIndex = IndexOf(from);
        if (fromIndex < 0)
            return null;
        var origin = ScreenCenter(_items[fromIndex]);
        var fromRect = ScreenRect(_items[fromIndex]);
        UISelectable? best = null;
        var bestScore = float.PositiveInfinity;
        var bestInCone = false;
        for (var i = 0; i < _items.Count; i++)
        {
            if (i == fromIndex || !IsFocusable(_items[i]))
                continue;
            var v = ScreenCenter(_items[i]) - origin;
            var along = Vector2.Dot(v, direction);
            if (along <= 0f)
                continue;
            // Distance along the move plus twice the sideways offset: a control in line beats a nearer diagonal one.
            var across = MathF.Abs(direction.X * v.Y - direction.Y * v.X);
            var score = along + 2f * across;
            // A control within 45 degrees of the move, or one facing this control across the move (their
            // extents overlap sideways), beats any further off: right along a row of tabs stays on the row
            // rather than dropping to a control just below and a little to the right, and down from a tab
            // reaches the first control below it even when the page's controls start further right.
            var inCone = along >= across || Facing(fromRect, ScreenRect(_items[i]), direction);
            // Off the cone, a control must still lie more in the move's direction than straight across it
            // (within about 76 degrees): right from the last of a row of tabs stays there instead of
            // dropping to a button at the bottom that happens to sit a few pixels further right.
            if (!inCone && 4f * along < across)
                continue;
            if ((inCone && !bestInCone) || (inCone == bestInCone && score < bestScore))
            {
                bestScore = score;
                bestInCone = inCone;
                best = (UISelectable)_items[i].Element;
            }
        }
        return best;
    }

    private static Vector2 ScreenCenter(UIDrawItem item) => item.Rect.Center * item.Canvas.Scale;

    private static LayoutRect ScreenRect(UIDrawItem item) => item.Rect.Scaled(item.Canvas.Scale);

    // True when two rectangles overlap across a move: in height for a move sideways, in width for one up or down.
    private static bool Facing(LayoutRect a, LayoutRect b, Vector2 direction) =>
        direction.X != 0f ? a.Y < b.Bottom && b.Y < a.Bottom : a.X < b.Right && b.X < a.Right;

    private static bool IsFocusable(UIDrawItem item) =>
        item.Element is UISelectable { Interactable: true, Navigable: true } && item.Interactable && item.Alpha > 0f;
}
