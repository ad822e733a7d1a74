/*
 * Turns sprites, tile maps, lines and particles into raylib draw calls at the pixel positions the
 * camera gives. Begin stores the camera and the values derived from it; IsVisible and the draw
 * methods read them, so it has to run before them in a frame. Draw picks a method by the
 * renderer's type and does not test visibility itself, which is left to IsVisible. World y points
 * up and screen y points down, which is why pivots, rotation and tile rows are turned over on the
 * way.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineColor = Engine.Color;

namespace Desktop.Rendering;

/// <summary>Draws the world renderers, already sorted, in logical screen pixels through a camera.</summary>
public sealed class WorldPainter
{
    private Camera _camera = null!;
    private Bounds _view;
    private float _pixelsPerUnit;
    private float _screenWidth;
    private float _screenHeight;

    /// <summary>Called before each lit draw so the light map stays bound through raylib's batch flushes.</summary>
    public Action? BeforeLitDraw { get; set; }

    /// <summary>Sets the camera of the frame.</summary>
    public void Begin(Camera camera)
    {
        _camera = camera;
        var view = camera.ViewBounds;
        // A margin, so rotated or flickering edges are not cut off early.
        _view = new Bounds(view.Center, view.Size + new Vector3(2f, 2f, 0f));
        // Inverted once per frame so that world sizes only need a multiplication: 0.02 units per
        // pixel gives 50 pixels per unit.
        _pixelsPerUnit = 1f / camera.UnitsPerPixel;
        _screenWidth = camera.Runtime.Device.ScreenWidth;
        _screenHeight = camera.Runtime.Device.ScreenHeight;
    }

    /// <summary>True when a renderer's world box is on screen.</summary>
    public bool IsVisible(Renderer renderer) => renderer is ParticleSystem || renderer.Bounds.Intersects2D(_view);

    /// <summary>Draws one renderer.</summary>
    public void Draw(Renderer renderer)
    {
        // A renderer of another type matches no case and draws nothing.
        switch (renderer)
        {
            case SpriteRenderer s:
                DrawSprite(s);
                break;
            case TileMapRenderer t:
                DrawTiles(t);
                break;
            case LineRenderer l:
                DrawLine(l);
                break;
            case ParticleSystem p:
                DrawParticles(p);
                break;
        }
    }

    private void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.Sprite;
        if (sprite is null)
            return;
        var t = r.Transform;
        var scale = t.LossyScale;
        // A negative scale mirrors just as the flip flag does, so the two cancel out when both
        // apply. The size below uses the absolute scale and leaves the mirroring to the source
        // rectangle.
        var flipX = r.FlipX ^ (scale.X < 0f);
        var flipY = r.FlipY ^ (scale.Y < 0f);
        var w = sprite.Size.X * MathF.Abs(scale.X) * _pixelsPerUnit;
        var h = sprite.Size.Y * MathF.Abs(scale.Y) * _pixelsPerUnit;
        if (w <= 0f || h <= 0f)
            return;
        var rect = sprite.GetFrameRect(r.Frame);
        // A negative source width or height makes raylib mirror the texture.
        var source = new Rectangle(rect.X, rect.Y, flipX ? -rect.Width : rect.Width, flipY ? -rect.Height : rect.Height);
        // The pivot is mirrored with the picture so that the same point stays on the transform:
        // 0.25 becomes 0.75 under flipX. Vertically it counts from the bottom while raylib's
        // origin counts from the top, so there the unflipped case is the inverted one.
        var pivotX = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var pivotY = flipY ? sprite.Pivot.Y : 1f - sprite.Pivot.Y;
        // Bodies (and what they carry) are drawn between their last two physics steps, so motion stays smooth.
        var screen = _camera.WorldToScreenPoint(t.DrawPosition);
        BeforeLitDraw?.Invoke();
        // World rotation is counter-clockwise with y up; raylib turns clockwise with y down.
        Raylib.DrawTexturePro(TextureCache.Get(sprite.Texture), source, new Rectangle(screen.X, screen.Y, w, h),
            new Vector2(pivotX * w, pivotY * h), -t.DrawRotationZ, ToColor(r.Color));
    }

    private void DrawTiles(TileMapRenderer r)
    {
        var tileset = r.Tileset;
        if (tileset is null || r.Width <= 0 || r.Height <= 0)
            return;
        var texture = TextureCache.Get(tileset.Texture);
        var tint = ToColor(r.Color);
        var t = r.Transform;
        var size = r.TileSize;
        // Only the cells inside the view (the map is not rotated; its scale is taken into account).
        var origin = t.DrawPosition;
        var scale = t.LossyScale;
        var cellW = size * scale.X;
        var cellH = size * scale.Y;
        // A zero or negative scale draws no tiles, which also keeps the divisions below away from
        // zero.
        if (cellW <= 0f || cellH <= 0f)
            return;
        // Clamped to the map's columns; when the map lies wholly beside the view, c0 ends up above
        // c1 and the loop does not run.
        var c0 = Math.Max(0, (int)MathF.Floor((_view.Min.X - origin.X) / cellW));
        var c1 = Math.Min(r.Width - 1, (int)MathF.Floor((_view.Max.X - origin.X) / cellW));
        var yFromBottom0 = (int)MathF.Floor((_view.Min.Y - origin.Y) / cellH);
        var yFromBottom1 = (int)MathF.Floor((_view.Max.Y - origin.Y) / cellH);
        // Row 0 is the top row while the floors above count cells from the bottom, so the top of
        // the view gives the first row. With 10 rows and a view covering cells 2 to 6 from the
        // bottom, rows 3 to 7 are drawn.
        var r0 = Math.Max(0, r.Height - 1 - yFromBottom1);
        var r1 = Math.Min(r.Height - 1, r.Height - 1 - yFromBottom0);
        for (var row = r0; row <= r1; row++)
        {
            for (var column = c0; column <= c1; column++)
            {
                var id = r.GetTile(column, row);
                if (id <= 0)
                    continue;
                var cell = r.CellOrigin(column, row);
                var worldMin = new Vector3(origin.X + cell.X * scale.X, origin.Y + cell.Y * scale.Y, 0f);
                // The cell's top-left and bottom-right corners on screen; the top one needs cellH
                // added because worldMin is the bottom-left corner.
                var a = _camera.WorldToScreenPoint(new Vector3(worldMin.X, worldMin.Y + cellH, 0f));
                var b = _camera.WorldToScreenPoint(new Vector3(worldMin.X + cellW, worldMin.Y, 0f));
                // Rounded edges shared by neighbours: no seams between tiles.
                var x0 = MathF.Round(a.X);
                var y0 = MathF.Round(a.Y);
                var x1 = MathF.Round(b.X);
                var y1 = MathF.Round(b.Y);
                // Tile ids start at 1, with 0 and below meaning an empty cell, so id 1 is frame 0
                // of the tileset.
                var src = tileset.GetFrameRect(id - 1);
                BeforeLitDraw?.Invoke();
                Raylib.DrawTexturePro(texture, new Rectangle(src.X, src.Y, src.Width, src.Height),
                    new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, tint);
            }
        }
    }

    private void DrawLine(LineRenderer r)
    {
        var a = _camera.WorldToScreenPoint(r.GetWorldPosition(0));
        var b = _camera.WorldToScreenPoint(r.GetWorldPosition(1));
        var from = new Vector2(a.X, a.Y);
        var to = new Vector2(b.X, b.Y);
        BeforeLitDraw?.Invoke();
        // The outline is a wider line drawn first, so the line itself covers its middle. At 50
        // pixels per unit, widths of 0.3 and 0.1 give 15 and 5 pixels, leaving 5 on each side.
        if (r.OutlineWidth > r.Width)
            Raylib.DrawLineEx(from, to, MathF.Max(1f, r.OutlineWidth * _pixelsPerUnit), ToColor(r.OutlineColor));
        Raylib.DrawLineEx(from, to, MathF.Max(1f, r.Width * _pixelsPerUnit), ToColor(r.Color));
    }

    private void DrawParticles(ParticleSystem p)
    {
        var particles = p.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            var size = p.SizeOf(particles[i]) * _pixelsPerUnit;
            if (size <= 0f)
                continue;
            var s = _camera.WorldToScreenPoint(p.WorldPositionOf(particles[i]));
            // The position is the particle's centre, so a margin of its full size keeps it until
            // it has wholly left the screen.
            if (s.X < -size || s.Y < -size || s.X > _screenWidth + size || s.Y > _screenHeight + size)
                continue;
            BeforeLitDraw?.Invoke();
            Raylib.DrawRectangleV(new Vector2(s.X - size * 0.5f, s.Y - size * 0.5f), new Vector2(size, size), ToColor(p.ColorOf(particles[i])));
        }
    }

    /// <summary>An engine colour as raylib bytes.</summary>
    public static Color ToColor(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));
}
