using Engine.Data;

namespace Game.Hazards;

/// <summary>One stock of the object pool: copies of a template handed out under an index.</summary>
public sealed class Pool
{
    /// <summary>The key under which spawners ask for copies of this template.</summary>
    public int Index;

    /// <summary>The template that is copied.</summary>
    public Template? prefab;

    /// <summary>How many copies are made.</summary>
    public int size;
}
