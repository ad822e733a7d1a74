using System.Numerics;

namespace Engine.Data;

/// <summary>A checked description of one object of a scene or template: what a copy of it is made from.</summary>
public sealed class ObjectDef
{
    /// <summary>The object's name.</summary>
    public string Name { get; set; } = "Object";

    /// <summary>The object's tag.</summary>
    internal string Tag { get; set; } = "Untagged";

    /// <summary>The object's layer number.</summary>
    public int Layer { get; set; }

    /// <summary>Whether the object starts active.</summary>
    internal bool Active { get; set; } = true;

    /// <summary>Local position.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Local rotation.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Local scale.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>The components in order.</summary>
    public List<ComponentDef> Components { get; } = new();

    /// <summary>The children in order.</summary>
    internal List<ObjectDef> Children { get; } = new();

    /// <summary>The file the object was described in, for messages.</summary>
    internal string SourceFile { get; set; } = "";

    /// <summary>The line of the description, for messages.</summary>
    internal int Line { get; set; }

    /// <summary>A copy that can be changed without touching this one (field values are shared plans).</summary>
    internal ObjectDef DeepCopy()
    {
        var copy = new ObjectDef
        {
            Name = Name, Tag = Tag, Layer = Layer, Active = Active, Position = Position, Rotation = Rotation,
            Scale = Scale, SourceFile = SourceFile, Line = Line,
        };
        foreach (var c in Components)
            copy.Components.Add(c.Copy());
        foreach (var child in Children)
            copy.Children.Add(child.DeepCopy());
        return copy;
    }

    /// <summary>The first child with a name, or null.</summary>
    public ObjectDef? FindChild(string name)
    {
        foreach (var c in Children)
            if (c.Name == name)
                return c;
        return null;
    }
}
