namespace Engine.Rendering.PixelArt;

/// <summary>A small RGBA8 drawing surface for art made by code (gradients, glows, shapes), row 0 at the top.</summary>
/// <remarks>Drawing outside the canvas is clipped, so shapes may run over its edges.</remarks>
internal sealed class PixelCanvas
{
    private readonly byte[] _pixels;

    /// <summary>Makes a fully transparent canvas of the given size in pixels.</summary>
    public PixelCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if ((long)width * height > 1 << 26)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width} x {height} canvas is too large for pixel art.");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>The width in pixels.</summary>
    public int Width { get; }

    /// <summary>The height in pixels.</summary>
    public int Height { get; }

    /// <summary>Replaces one pixel with a colour; does nothing outside the canvas.</summary>
    internal void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        var i = (y * Width + x) * 4;
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>Draws a colour over one pixel by its alpha (source over), the way to build up glows; does nothing outside the canvas.</summary>
    internal void BlendPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        var i = (y * Width + x) * 4;
        var srcA = Math.Clamp(color.A, 0f, 1f);
        var dstA = _pixels[i + 3] / 255f;
        var outA = srcA + dstA * (1f - srcA);
        if (outA <= 0f)
            return;
        _pixels[i] = ToByte((color.R * srcA + _pixels[i] / 255f * dstA * (1f - srcA)) / outA);
        _pixels[i + 1] = ToByte((color.G * srcA + _pixels[i + 1] / 255f * dstA * (1f - srcA)) / outA);
        _pixels[i + 2] = ToByte((color.B * srcA + _pixels[i + 2] / 255f * dstA * (1f - srcA)) / outA);
        _pixels[i + 3] = ToByte(outA);
    }

    /// <summary>Reads one pixel back as a colour; transparent outside the canvas.</summary>
    internal Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return Color.Clear;
        var i = (y * Width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Clear(Color color) => FillRect(0, 0, Width, Height, color);

    /// <summary>Replaces a rectangle of pixels, its top-left corner at (x, y), with a colour.</summary>
    internal void FillRect(int x, int y, int width, int height, Color color)
    {
        var x0 = Math.Max(x, 0);
        var y0 = Math.Max(y, 0);
        var x1 = (int)Math.Min((long)x + width, Width);
        var y1 = (int)Math.Min((long)y + height, Height);
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
                SetPixel(px, py, color);
    }

    /// <summary>Fills a rectangle with a vertical gradient from <paramref name="top"/> on its first row to <paramref name="bottom"/> on its last.</summary>
    internal void VerticalGradient(int x, int y, int width, int height, Color top, Color bottom)
    {
        for (var row = 0; row < height; row++)
        {
            var t = height > 1 ? row / (float)(height - 1) : 0f;
            FillRect(x, y + row, width, 1, Color.Lerp(top, bottom, t));
        }
    }

    /// <summary>Draws a one-pixel line from (x0, y0) to (x1, y1), both ends included.</summary>
    internal void Line(int x0, int y0, int x1, int y1, Color color)
    {
        // Bresenham: whole-number steps, so the same line always lights the same pixels.
        var dx = Math.Abs(x1 - x0);
        var dy = -Math.Abs(y1 - y0);
        var sx = x0 < x1 ? 1 : -1;
        var sy = y0 < y1 ? 1 : -1;
        var error = dx + dy;
        while (true)
        {
            SetPixel(x0, y0, color);
            if (x0 == x1 && y0 == y1)
                return;
            var e2 = 2 * error;
            if (e2 >= dy)
            {
                error += dy;
                x0 += sx;
            }
            if (e2 <= dx)
            {
                error += dx;
                y0 += sy;
            }
        }
    }

    /// <summary>Draws a circle of pixels whose centres lie within <paramref name="radius"/> of (cx, cy), filled or as a one-pixel ring.</summary>
    internal void Circle(int cx, int cy, int radius, Color color, bool filled = true)
    {
        if (radius < 0)
            return;
        // Half a pixel more than the radius keeps small circles round instead of diamond-shaped.
        var outer = (radius + 0.5f) * (radius + 0.5f);
        var inner = radius > 0 ? (radius - 0.5f) * (radius - 0.5f) : -1f;
        for (var y = -radius; y <= radius; y++)
        {
            for (var x = -radius; x <= radius; x++)
            {
                var d = x * x + y * y;
                if (d <= outer && (filled || d > inner))
                    SetPixel(cx + x, cy + y, color);
            }
        }
    }

    /// <summary>Blends a soft round glow onto the canvas: full <paramref name="color"/> at the centre, fading to nothing at <paramref name="radius"/>.</summary>
    internal void Glow(float cx, float cy, float radius, Color color)
    {
        if (!(radius > 0))
            return;
        var x0 = (int)MathF.Floor(cx - radius);
        var x1 = (int)MathF.Ceiling(cx + radius);
        var y0 = (int)MathF.Floor(cy - radius);
        var y1 = (int)MathF.Ceiling(cy + radius);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                // Distance from the pixel's centre; the squared fall-off looks like light rather than a cone.
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var t = 1f - MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (t > 0f)
                    BlendPixel(x, y, color.WithAlpha(color.A * t * t));
            }
        }
    }

    /// <summary>Returns a copy of the pixels as RGBA8 bytes, Width × Height × 4, row 0 at the top.</summary>
    internal byte[] ToRgba() => (byte[])_pixels.Clone();

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
