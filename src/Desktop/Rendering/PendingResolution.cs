namespace Desktop.Rendering;

/// <summary>
/// The game's latest screen resolution request, held while the pointer is down: dragging the resolution
/// slider in a window would resize the window under the pointer, move the slider and ask again every
/// frame, so the window takes the last request once, when the pointer is released.
/// </summary>
public sealed class PendingResolution
{
    private bool _pending;
    private int _width;
    private int _height;
    private bool _fullScreen;

    /// <summary>Records a request; a later one replaces it.</summary>
    public void Request(int width, int height, bool fullScreen) => (_pending, _width, _height, _fullScreen) = (true, width, height, fullScreen);

    /// <summary>Hands out the held request once the pointer is up; false while nothing is held or the pointer is down.</summary>
    public bool TryTake(bool pointerHeld, out int width, out int height, out bool fullScreen)
    {
        (width, height, fullScreen) = (_width, _height, _fullScreen);
        if (!_pending || pointerHeld)
            return false;
        _pending = false;
        return true;
    }
}
