using System.Numerics;

namespace Engine.Input;

/// <summary>The primary pointer: the first touch, or the left mouse button.</summary>
public sealed class Pointer
{
    private bool _rawHeld;
    private Vector2 _rawPosition;

    /// <summary>True in the frame the pointer went down.</summary>
    public bool WentDown { get; private set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool Held { get; private set; }

    /// <summary>True in the frame the pointer went up.</summary>
    public bool WentUp { get; private set; }

    /// <summary>The pointer's position in screen pixels, origin at the top left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Sets the raw device state that the next frame reads.</summary>
    public void SetRaw(bool held, Vector2 position)
    {
        _rawHeld = held;
        _rawPosition = position;
    }

    /// <summary>Sets only the raw position (a mouse moving with no button held).</summary>
    internal void SetRawPosition(Vector2 position) => _rawPosition = position;

    internal bool RawHeld => _rawHeld;

    internal Vector2 RawPosition => _rawPosition;

    internal void Read()
    {
        WentDown = _rawHeld && !Held;
        WentUp = !_rawHeld && Held;
        Held = _rawHeld;
        Position = _rawPosition;
    }
}
