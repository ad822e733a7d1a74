namespace Engine.Rendering;

/// <summary>
/// The world renderers of a runtime in draw order: sorting layer (the project's order), then sorting
/// order, then creation. The backend fills it once per frame; the list is reused, so this allocates nothing.
/// </summary>
public sealed class RenderList
{
    private readonly List<Renderer> _items = new();
    private readonly List<Light2D> _lights = new();
    private readonly List<ScreenEffect> _effects = new();
    private SortingLayers? _layers;
    private readonly Comparison<Renderer> _compare;

    /// <summary>Makes an empty list.</summary>
    public RenderList()
    {
        _compare = Compare;
    }

    /// <summary>The active, enabled renderers in draw order.</summary>
    public IReadOnlyList<Renderer> Items => _items;

    /// <summary>The active, enabled 2D lights in creation order.</summary>
    public IReadOnlyList<Light2D> Lights => _lights;

    /// <summary>The full-screen effects that are showing this frame.</summary>
    public IReadOnlyList<ScreenEffect> Effects => _effects;

    /// <summary>The calm tint to lay over the picture this frame in place of flashing effects (see <see cref="ScreenEffect.CalmTint"/>); clear when there is none.</summary>
    public Color CalmTint { get; private set; }

    /// <summary>The active ambient settings of the scene, if any.</summary>
    public AmbientLight? Ambient { get; private set; }

    /// <summary>True when the scene uses lighting: it has an ambient setting or any 2D light.</summary>
    public bool UsesLighting => Ambient is not null || _lights.Count > 0;

    /// <summary>Gathers and sorts everything the runtime draws this frame.</summary>
    public void Collect(Runtime runtime)
    {
        _items.Clear();
        _lights.Clear();
        _effects.Clear();
        CalmTint = Color.Clear;
        Ambient = null;
        _layers = RenderSettings.Of(runtime).SortingLayers;
        var components = runtime.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            switch (c)
            {
                case Renderer r:
                    _items.Add(r);
                    break;
                case Light2D l:
                    _lights.Add(l);
                    break;
                case ScreenEffect e:
                    if (e.IsShowing)
                        _effects.Add(e);
                    else if (e.CalmTint is { A: > 0f } tint && tint.A > CalmTint.A)
                        CalmTint = tint;
                    break;
                case AmbientLight a when Ambient is null:
                    Ambient = a;
                    break;
            }
        }
        _items.Sort(_compare);
    }

    private int Compare(Renderer a, Renderer b)
    {
        var layer = _layers!.IndexOf(a.SortingLayer).CompareTo(_layers.IndexOf(b.SortingLayer));
        if (layer != 0)
            return layer;
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.DrawSequence.CompareTo(b.DrawSequence);
    }
}
