using Engine.Data;

namespace Engine.Tests.Core;

/// <summary>A record that names what it is about.</summary>
public sealed class Label
{
    [Required]
    public string? Name;
    public int Size;
}

/// <summary>A component that cannot work without its target.</summary>
public sealed class Needy : Component
{
    [Required]
    public Transform? Target;
    public List<Label> Labels = new();

    public bool Armed { get; private set; }

    protected internal override void OnCreate() => Armed = Target is not null;
}
