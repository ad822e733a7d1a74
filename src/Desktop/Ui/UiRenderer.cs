/*
 * Draws UI canvases as raylib shapes and text, either in window pixels or through a camera. Both
 * paths collect a canvas's elements into the shared Items list, turn each rectangle into pixels
 * plus a scale, and hand it to DrawItem, which picks a draw method by element type. Text takes a
 * longer way: Fitted chooses and caches a size, then DrawText places the lines and may clip them
 * to the box. The list, the text buffer and the current camera are static and reused from call to
 * call, so drawing must stay on one thread and must not be nested.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Desktop.Ui;

/// <summary>
/// Draws the screen controls with Raylib: every active screen-space canvas in sorting order, in window
/// pixels over the letterboxed picture (so text stays sharp whatever the window's size), and on request one
/// world-space canvas through a world-to-pixel mapping. Text uses Raylib's default pixel font at whole
/// multiples of its size. The focused control is marked on top of its canvas: a bright outline and a cursor.
/// </summary>
public static class UiRenderer
{
    /// <summary>
    /// Refilled for each canvas and kept between frames, so collecting needs no new list.
    /// </summary>
    private static readonly List<UIDrawItem> Items = new();
    /// <summary>
    /// Held in a field so that passing Measure to the text layout does not create a delegate on
    /// each call.
    /// </summary>
    private static readonly Func<string, float, float> MeasureText = Measure;
    private static readonly EngineColor FocusColor = new(0.91f, 0.98f, 1f);

    /// <summary>Draws every active screen-space canvas over what has been drawn so far, placed as <see cref="Viewport"/> places the picture.</summary>
    public static void Draw(Runtime runtime)
    {
        var ui = UISystem.Of(runtime);
        var canvases = ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            // Only root canvases are drawn from here.
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !canvas.IsRoot)
                continue;
            Items.Clear();
            canvas.CollectElements(Items);
            // Canvas units go to logical pixels and then to window pixels. With a canvas scale of
            // 1, a viewport scale of 1.5 and an offset of (0, 60), the point (100, 40) lands at
            // (150, 120).
            var scale = canvas.Scale * Viewport.Scale;
            var focusIndex = -1;
            for (var i = 0; i < Items.Count; i++)
            {
                DrawItem(Items[i], ToWindow(Items[i].Rect, scale), scale, clip: true);
                if (Items[i].Element == ui.Focused)
                    focusIndex = i;
            }
            // Drawn after the loop so that no later item of this canvas covers the marker; a
            // canvas drawn afterwards still can. The index stays -1 when the focused control is
            // not on this canvas.
            if (focusIndex >= 0)
                DrawFocus(Items[focusIndex], ToWindow(Items[focusIndex].Rect, scale), scale);
        }
    }

    private static LayoutRect ToWindow(LayoutRect canvasRect, float scale)
    {
        var r = canvasRect.Scaled(scale);
        return r with { X = r.X + Viewport.Offset.X, Y = r.Y + Viewport.Offset.Y };
    }

    /// <summary>Draws the active world-space canvases of one sorting layer (by index), lowest sorting order first, through a camera.</summary>
    public static void DrawWorldCanvases(Runtime runtime, Camera camera, int layer)
    {
        var layers = RenderSettings.Of(runtime).SortingLayers;
        var canvases = UISystem.Of(runtime).Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            // A sorting layer that is not in the list has index -1 and is treated as layer 0, so
            // its canvas is still drawn. Whether the canvas is active is checked in
            // DrawWorldCanvas.
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && canvas.IsRoot && Math.Max(0, layers.IndexOf(canvas.SortingLayer)) == layer)
            {
                _camera = camera;
                DrawWorldCanvas(canvas, WorldToCameraPixels);
            }
        }
        // Cleared so that the static field does not keep the camera alive after drawing.
        _camera = null;
    }

    /// <summary>
    /// Passed through a field because the mapping below is one static delegate that captures
    /// nothing; it has to be set before the delegate is used, which otherwise returns zero.
    /// </summary>
    private static Camera? _camera;
    private static readonly Func<Vector3, Vector2> WorldToCameraPixels = static world =>
        _camera is { } cam && cam.WorldToScreenPoint(world) is var p ? new Vector2(p.X, p.Y) : Vector2.Zero;

    /// <summary>Draws one world-space canvas; worldToPixels maps a world position to the pixels being drawn into.</summary>
    public static void DrawWorldCanvas(Canvas canvas, Func<Vector3, Vector2> worldToPixels)
    {
        if (!canvas.IsActiveAndEnabled || canvas.RenderMode != CanvasRenderMode.WorldSpace)
            return;
        Items.Clear();
        canvas.CollectElements(Items);
        for (var i = 0; i < Items.Count; i++)
        {
            var r = Items[i].Rect;
            var a = worldToPixels(canvas.CanvasToWorld(new Vector2(r.X, r.Y)));
            var b = worldToPixels(canvas.CanvasToWorld(new Vector2(r.Right, r.Bottom)));
            // World y and pixel y run in opposite directions, so either corner may hold the
            // smaller value; the minimum and the absolute difference give a rectangle of positive
            // size in both cases.
            var px = new LayoutRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            // The scale is read off the item's own width: 200 canvas units across 50 pixels give
            // 0.25. An item without width falls back to 1 instead of dividing by zero.
            var scale = r.Width > 0f ? px.Width / r.Width : 1f;
            // No clipping here, because BeginClip and EndClip work with the picture's place in the
            // window, and these pixels may belong to another target.
            DrawItem(Items[i], px, scale, clip: false);
        }
    }

    // clip: the item is drawn in window pixels, where a text that overflows its box may cut itself off.
    private static void DrawItem(in UIDrawItem item, LayoutRect px, float scale, bool clip)
    {
        var alpha = item.Alpha;
        // An invisible item is skipped before its text is laid out or its texture fetched.
        if (alpha <= 0f)
            return;
        switch (item.Element)
        {
            case UIImage image:
                DrawImage(image, px, alpha);
                break;
            case UIText text:
                DrawText(text, px, scale, alpha, clip);
                break;
            case UIButton button:
                Fill(px, button.CurrentColor(button.Color, item.Interactable), alpha);
                Raylib.DrawRectangleLinesEx(Rect(px), MathF.Max(1f, 2f * scale), ToRay(new EngineColor(0.3f, 1f, 0.9f), alpha * 0.7f));
                break;
            case UISlider slider:
                DrawSlider(slider, item.Interactable, px, alpha);
                break;
            case UIToggle toggle:
                DrawToggle(toggle, item.Interactable, px, scale, alpha);
                break;
            case OnScreenStick stick:
                DrawStick(stick, px, scale, alpha);
                break;
            case OnScreenButton button:
                DrawScreenButton(button, px, scale, alpha);
                break;
        }
    }

    private static void DrawImage(UIImage image, LayoutRect px, float alpha)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f)
            return;
        // Destination and source are cut by the same fraction, so a partly filled image is cropped
        // from the right and not squeezed: a fill of 0.25 on 200 pixels shows the left quarter of
        // the frame in 50 pixels.
        var dest = new Rectangle(px.X, px.Y, px.Width * fill, px.Height);
        if (image.Sprite is { } sprite)
        {
            var frame = sprite.GetFrameRect(image.Frame);
            var source = new Rectangle(frame.X, frame.Y, frame.Width * fill, frame.Height);
            Raylib.DrawTexturePro(TextureCache.Get(sprite.Texture), source, dest, Vector2.Zero, 0f, ToRay(image.Color, alpha));
        }
        else
        {
            Raylib.DrawRectangleRec(dest, ToRay(image.Color, alpha));
        }
    }

    // A bright outline just outside the control and a cursor pointing at it from the left, over everything
    // the canvas drew there (a level entry's picture covers its own fill).
    private static void DrawFocus(in UIDrawItem item, LayoutRect px, float scale)
    {
        if (item.Alpha <= 0f)
            return;
        // The minimum of 2 pixels keeps the marker visible in small windows. At scale 1 the line
        // is 3 pixels thick and the gap 4, so the outline, which raylib draws inwards from its
        // rectangle, does not touch the control.
        var line = MathF.Max(2f, MathF.Round(3f * scale));
        var gap = MathF.Max(2f, MathF.Round(4f * scale));
        var outline = new LayoutRect(px.X - gap, px.Y - gap, px.Width + 2 * gap, px.Height + 2 * gap);
        var colour = ToRay(FocusColor, item.Alpha);
        Raylib.DrawRectangleLinesEx(Rect(outline), line, colour);
        // The cursor is 18 pixels high at scale 1 and at least 10, but never higher than the
        // control.
        var h = MathF.Min(MathF.Max(10f, 18f * scale), px.Height);
        var tipX = outline.X - gap;
        var midY = px.Y + px.Height * 0.5f;
        // Counter-clockwise, as raylib fills only that winding.
        Raylib.DrawTriangle(new Vector2(tipX - h * 0.7f, midY - h * 0.5f), new Vector2(tipX - h * 0.7f, midY + h * 0.5f), new Vector2(tipX, midY), colour);
    }

    private static void DrawText(UIText text, LayoutRect px, float scale, float alpha, bool clip)
    {
        // The size comes from the wanted size in pixels, so the canvas scale is already part of
        // it; wrapping below must use this same size, or the lines would not match the fit.
        var fit = Fitted(text, px, text.FontSize * scale);
        float size = fit.Size;
        var lines = text.GetLines(px.Width, size, MeasureText);
        // Rounded so that lines sit a whole number of pixels apart: size 20 gives 23.
        var lineHeight = MathF.Round(size * LineSpacing);
        var total = lines.Count * lineHeight;
        // Text that overflows even at the smallest size shows its beginning and is cut at the box.
        var y = fit.Overflows ? px.Y : text.VerticalAlignment switch
        {
            VerticalAlign.Middle => px.Y + (px.Height - total) * 0.5f,
            VerticalAlign.Bottom => px.Bottom - total,
            _ => px.Y,
        };
        var clipped = fit.Overflows && clip;
        if (clipped)
            BeginClip(px);
        var font = Raylib.GetFontDefault();
        var color = ToRay(text.Color, alpha);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // The number of characters of this line to show. A line with none is skipped but keeps
            // its height, because each position is computed from the line's index.
            var shown = text.ShownLength(i);
            if (shown == 0)
                continue;
            // Placed by the whole line, so the letters of a text typing in appear where they stay.
            var width = text.HorizontalAlignment == HorizontalAlign.Left ? 0f : Measure(line, size);
            var x = fit.Overflows ? px.X : text.HorizontalAlignment switch
            {
                HorizontalAlign.Center => px.X + (px.Width - width) * 0.5f,
                HorizontalAlign.Right => px.Right - width,
                _ => px.X,
            };
            // Whole pixels keep the pixel font's glyphs on the screen's grid and so sharp.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight));
            if (shown == line.Length)
                Raylib.DrawTextEx(font, line, at, size, Spacing(size), color);
            else
                DrawStart(font, line.AsSpan(0, shown), at, size, color);
        }
        if (clipped)
            EndClip();
    }

    private const float LineSpacing = 1.15f;

    // The shown start of a line, drawn from a buffer kept for it rather than from a new string each frame.
    private static byte[] Utf8 = new byte[256];

    private static unsafe void DrawStart(Font font, ReadOnlySpan<char> start, Vector2 at, float size, RayColor color)
    {
        // The upper bound for the encoded length plus one byte for the terminating zero that
        // raylib reads up to. The buffer grows when needed and never shrinks; its first 256 bytes
        // are enough for 84 characters.
        var needed = Encoding.UTF8.GetMaxByteCount(start.Length) + 1;
        if (Utf8.Length < needed)
            Utf8 = new byte[needed];
        var length = Encoding.UTF8.GetBytes(start, Utf8);
        // The buffer still holds bytes of earlier texts, so the end has to be marked each time.
        Utf8[length] = 0;
        // Pinned so that the garbage collector cannot move the array while raylib reads it.
        fixed (byte* text = Utf8)
            Raylib.DrawTextEx(font, (sbyte*)text, at, size, Spacing(size), color);
    }

    // The size a text is drawn at, worked out again only when the text or its box changes.
    private sealed class TextLayout
    {
        public string? Text;
        /// <summary>
        /// The starting values of -1 match no real box, so a new entry is computed on first use.
        /// </summary>
        public float Width = -1f;
        public float Height = -1f;
        public float Wanted = -1f;
        public bool Wrap;
        public int Size;
        public bool Overflows;
    }

    /// <summary>
    /// The keys are held weakly, so an entry goes away with its text element and needs no removal.
    /// </summary>
    private static readonly ConditionalWeakTable<UIText, TextLayout> Layouts = new();
    private static readonly List<string> Scratch = new();

    private static TextLayout Fitted(UIText text, LayoutRect px, float wanted)
    {
        var layout = Layouts.GetValue(text, static _ => new TextLayout());
        var content = text.Text ?? "";
        // Compares the string by reference, which costs the same for long texts; an equal but
        // newly built string only causes another computation. There is one entry per element, so
        // an element drawn in two different boxes is worked out anew each time.
        if (ReferenceEquals(layout.Text, content) && layout.Width == px.Width && layout.Height == px.Height && layout.Wanted == wanted && layout.Wrap == text.Wrap)
            return layout;
        layout.Text = content;
        layout.Width = px.Width;
        layout.Height = px.Height;
        layout.Wanted = wanted;
        layout.Wrap = text.Wrap;
        var baseSize = Raylib.GetFontDefault().BaseSize;
        var size = TextFit.Choose(content, text.Wrap, px.Width, px.Height, wanted, baseSize, LineSpacing, MeasureText, Scratch);
        layout.Size = size;
        // Choose may return a size at which the text still does not fit, so the result is checked
        // again with the same inputs; DrawText relies on this flag for its placement and clipping.
        layout.Overflows = !TextFit.Fits(content, text.Wrap, px.Width, px.Height, size, LineSpacing, MeasureText, Scratch);
        return layout;
    }

    // Raylib keeps one scissor rectangle: the interface is already clipped to the picture, so a box's clip is
    // cut to the picture too and the picture's clip comes back after it.
    private static void BeginClip(LayoutRect px)
    {
        var picture = Picture;
        var left = MathF.Max(px.X, picture.X);
        var top = MathF.Max(px.Y, picture.Y);
        var right = MathF.Min(px.Right, picture.Right);
        var bottom = MathF.Min(px.Bottom, picture.Bottom);
        // A box wholly outside the picture gives a negative width or height, which becomes 0 so
        // that nothing is drawn: a right edge of 40 against a picture starting at 100 gives -60.
        Raylib.BeginScissorMode((int)MathF.Floor(left), (int)MathF.Floor(top), Math.Max(0, (int)MathF.Ceiling(right - left)), Math.Max(0, (int)MathF.Ceiling(bottom - top)));
    }

    private static void EndClip()
    {
        var picture = Picture;
        // Sets the picture's rectangle again instead of ending scissor mode, which would leave the
        // rest of the interface unclipped.
        Raylib.BeginScissorMode((int)picture.X, (int)picture.Y, (int)MathF.Ceiling(picture.Width), (int)MathF.Ceiling(picture.Height));
    }

    /// <summary>
    /// The picture's place in window pixels. For 1280 by 720 in a window of 1920 by 1200, the scale
    /// is 1.5 and the result is 1920 by 1080 at (0, 60).
    /// </summary>
    private static LayoutRect Picture => new(Viewport.Offset.X, Viewport.Offset.Y, Viewport.LogicalWidth * Viewport.Scale, Viewport.LogicalHeight * Viewport.Scale);

    private static void DrawSlider(UISlider slider, bool interactable, LayoutRect px, float alpha)
    {
        var trackHeight = MathF.Max(2f, px.Height * 0.35f);
        var track = new LayoutRect(px.X, px.Y + (px.Height - trackHeight) * 0.5f, px.Width, trackHeight);
        Fill(track, new EngineColor(0.1f, 0.14f, 0.2f), alpha);
        var t = slider.NormalizedValue;
        Fill(track with { Width = px.Width * t }, slider.FillColor, alpha);
        var handleWidth = MathF.Max(6f, px.Height * 0.6f);
        // Centred on the value, so at either end half of the handle reaches beyond the box: 12
        // pixels for a slider 40 high, whose handle is 24 wide.
        var handle = new LayoutRect(px.X + px.Width * t - handleWidth * 0.5f, px.Y, handleWidth, px.Height);
        Fill(handle, slider.CurrentColor(slider.HandleColor, interactable), alpha);
    }

    private static void DrawToggle(UIToggle toggle, bool interactable, LayoutRect px, float scale, float alpha)
    {
        // The box is a square of the shorter side, at the left and centred vertically. In 100 by
        // 40 pixels it is 40 wide, and the mark inside is inset by 8.8 and 22.4 wide.
        var side = MathF.Min(px.Width, px.Height);
        var box = new LayoutRect(px.X, px.Y + (px.Height - side) * 0.5f, side, side);
        Fill(box, new EngineColor(0.1f, 0.14f, 0.2f), alpha);
        Raylib.DrawRectangleLinesEx(Rect(box), MathF.Max(1f, 2f * scale), ToRay(toggle.CurrentColor(toggle.Color, interactable), alpha));
        if (toggle.IsOn)
        {
            var inset = side * 0.22f;
            Fill(new LayoutRect(box.X + inset, box.Y + inset, side - 2 * inset, side - 2 * inset), new EngineColor(0.2f, 1f, 0.6f), alpha);
        }
    }

    private static void DrawStick(OnScreenStick stick, LayoutRect px, float scale, float alpha)
    {
        var center = px.Center;
        var radius = MathF.Min(px.Width, px.Height) * 0.5f;
        // The colour's own alpha is lowered here and ToRay multiplies in the item's: 0.8 times
        // 0.25 times an item alpha of 0.5 gives 0.1.
        Raylib.DrawCircleV(center, radius, ToRay(stick.Color.WithAlpha(stick.Color.A * 0.25f), alpha));
        Raylib.DrawCircleLinesV(center, radius, ToRay(stick.Color, alpha * 0.8f));
        // The offset is in canvas units and needs the scale to become pixels; the knob moves
        // sideways only.
        var knob = center + new Vector2(stick.KnobOffset * scale, 0f);
        Raylib.DrawCircleV(knob, radius * 0.45f, ToRay(stick.Color.WithAlpha(stick.Color.A * (stick.IsHeld ? 0.9f : 0.6f)), alpha));
    }

    private static void DrawScreenButton(OnScreenButton button, LayoutRect px, float scale, float alpha)
    {
        var center = px.Center;
        var radius = MathF.Min(px.Width, px.Height) * 0.5f;
        Raylib.DrawCircleV(center, radius, ToRay(button.Color.WithAlpha(button.Color.A * (button.IsHeld ? 0.7f : 0.3f)), alpha));
        Raylib.DrawCircleLinesV(center, radius, ToRay(button.Color, alpha * 0.9f));
        if (button.Label.Length == 0)
            return;
        // Snapped to a whole multiple of the font's size and not fitted to the circle, so a long
        // label can reach past it. With a base size of 10, a scale of 1.2 asks for 24 and gets 20.
        float size = FontSize(20f * scale);
        var width = Measure(button.Label, size);
        Raylib.DrawTextEx(Raylib.GetFontDefault(), button.Label, new Vector2(MathF.Round(center.X - width * 0.5f), MathF.Round(center.Y - size * 0.5f)), size, Spacing(size), ToRay(button.Color, alpha));
    }

    private static int FontSize(float wanted) => PixelFont.Size(wanted, Raylib.GetFontDefault().BaseSize);

    /// <summary>
    /// The cast loses nothing for sizes that are whole multiples of the base size.
    /// </summary>
    private static float Spacing(float size) => PixelFont.Spacing((int)size, Raylib.GetFontDefault().BaseSize);

    /// <summary>
    /// Uses the same spacing as the draw calls; with another one, centred and right-aligned text
    /// would be out of place.
    /// </summary>
    private static float Measure(string text, float size) => Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, Spacing(size)).X;

    private static void Fill(LayoutRect px, EngineColor color, float alpha) => Raylib.DrawRectangleRec(Rect(px), ToRay(color, alpha));

    private static Rectangle Rect(LayoutRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// The item's alpha multiplies only the colour's alpha. Clamping comes before the cast to byte,
    /// so a channel above 1 stays at 255 instead of wrapping round.
    /// </summary>
    private static RayColor ToRay(EngineColor c, float alpha) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * alpha * 255f), 0, 255));
}
