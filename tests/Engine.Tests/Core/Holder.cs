using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>A record of scene data, bound field by field.</summary>
public sealed class Entry
{
    public string Name = "";
    public int Count;
}

/// <summary>A component with a field of every kind scene data can set.</summary>
public sealed class Holder : Component
{
    public int Number;
    public float Speed = 1.5f;
    public string Text = "";
    public bool Flag;
    public Vector2 Point;
    public Color Tint = Color.White;
    public List<float> Values = new();
    public Entry[] Entries = Array.Empty<Entry>();
    public SceneObject? Target;
    public Transform? Place;
    public Probe? Other;
    public Engine.Data.Template? Spawn;

    [Engine.Data.SceneData] private int _hidden = -1;

    [Engine.Data.NotSceneData] public int NotData;

    public int Hidden => _hidden;
}
