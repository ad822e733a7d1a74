using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a tree of screen controls. A screen-space canvas covers the screen: its canvas units are
/// scaled so that the reference resolution (1280 x 720) fits the screen by the match rule, and screen-space
/// canvases are drawn over the world from the lowest <see cref="SortingOrder"/> to the highest. A world-space
/// canvas is a rectangle of reference size centred on its object, <see cref="WorldUnitsPerCanvasUnit"/> world
/// units per canvas unit, drawn in <see cref="SortingLayer"/>. Within a canvas, later objects (depth first)
/// are drawn over earlier ones. Its frame update drives pointer and keyboard interaction through <see cref="UISystem"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Width of the reference resolution in canvas units.</summary>
    internal const float ReferenceWidth = 1280f;

    /// <summary>Height of the reference resolution in canvas units.</summary>
    internal const float ReferenceHeight = 720f;

    /// <summary>Screen space or world space.</summary>
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpace;

    /// <summary>
    /// How the scale follows the screen: 0 matches the width, 1 the height, values between blend the two
    /// logarithmically, so a screen twice as wide and equally high scales by the square root of 2 at 0.5.
    /// </summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Sorting layer of a world-space canvas, as the renderers name them.</summary>
    public string SortingLayer = "Default";

    /// <summary>Order among canvases (screen space) or within the sorting layer (world space); higher draws on top.</summary>
    public int SortingOrder;

    /// <summary>World units per canvas unit of a world-space canvas.</summary>
    public float WorldUnitsPerCanvasUnit = 0.01f;

    private UISystem? _system;

    /// <summary>The interaction service of this canvas's runtime.</summary>
    public UISystem Interaction => _system ??= UISystem.Of(Runtime);

    /// <summary>Pixels per canvas unit of a screen-space canvas on a screen of a given size.</summary>
    internal float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return 1f;
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screenWidth / ReferenceWidth);
        var logH = MathF.Log2(screenHeight / ReferenceHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>Pixels per canvas unit on the current screen; 1 for a world-space canvas.</summary>
    public float Scale => RenderMode == CanvasRenderMode.ScreenSpace ? ScaleFor(Device.ScreenWidth, Device.ScreenHeight) : 1f;

    /// <summary>The canvas's own rectangle in canvas units: the whole screen, or the reference size in world space.</summary>
    public LayoutRect Rect
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace)
                return new LayoutRect(0f, 0f, ReferenceWidth, ReferenceHeight);
            var scale = Scale;
            return new LayoutRect(0f, 0f, Device.ScreenWidth / scale, Device.ScreenHeight / scale);
        }
    }

    /// <summary>A point of a world-space canvas (canvas units, y down) as a world position.</summary>
    public Vector3 CanvasToWorld(Vector2 point)
    {
        var unit = WorldUnitsPerCanvasUnit;
        var scale = Transform.LossyScale;
        var local = new Vector3((point.X - ReferenceWidth * 0.5f) * unit * scale.X, (ReferenceHeight * 0.5f - point.Y) * unit * scale.Y, 0f);
        return Transform.Position + local;
    }

    /// <summary>True when no canvas lies above this one: a canvas inside another belongs to the outer one.</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>
    /// Adds the active controls of this canvas to a list in drawing order, each with its rectangle in canvas
    /// units and the alpha and flags that its canvas groups give it. Allocates nothing once the list has grown.
    /// </summary>
    public void CollectElements(List<UIDrawItem> items)
    {
        if (!IsActiveAndEnabled)
            return;
        Walk(SceneObject, Rect, 1f, true, true, items, true);
    }

    private void Walk(SceneObject o, LayoutRect parentRect, float alpha, bool interactable, bool blocks, List<UIDrawItem> items, bool isCanvas)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        var rect = parentRect;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIRect r when !isCanvas:
                    rect = r.Resolve(parentRect);
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    break;
                case Canvas c when !isCanvas && c.IsActiveAndEnabled:
                    // A nested canvas belongs to this one; only its own groups and controls count.
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UIElement e && e.IsActiveAndEnabled && e.IsShown)
                items.Add(new UIDrawItem(this, e, rect, alpha, interactable, blocks));
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i).SceneObject, rect, alpha, interactable, blocks, items, false);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Interaction.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Interaction.Unregister(this);

    /// <inheritdoc />
    protected internal override void Update() => Interaction.ProcessFrame();
}
