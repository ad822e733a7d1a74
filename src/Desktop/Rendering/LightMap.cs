/*
 * Builds the light map in two stages: ambient and global lights are summed on the CPU into one
 * clear colour, then the point lights in view are drawn over it as tinted, additively blended
 * falloff textures. Those textures are made on first use, one per quantised inner-to-outer radius
 * ratio, and are reused across frames until disposal. The caller owns the render target, and both
 * drawing and disposal need the window's graphics context to be open.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws the light map of a frame into a render texture of the logical size: the ambient colour plus
/// global lights everywhere, point lights added on top with their falloff. Lit renderers are multiplied by it.
/// </summary>
public sealed class LightMap : IDisposable
{
    private const int FalloffSize = 128;
    private const int FalloffSteps = 16;
    private readonly Texture2D?[] _falloff = new Texture2D?[FalloffSteps];

    /// <summary>Fills the target with the light of the collected lights as the camera sees them.</summary>
    public void Draw(RenderTexture2D target, RenderList list, Camera camera, Engine.Color ambient)
    {
        var lights = list.Lights;
        var baseLight = new Vector3(ambient.R, ambient.G, ambient.B);
        for (var i = 0; i < lights.Count; i++)
            if (lights[i].LightType == LightType.Global)
                baseLight += new Vector3(lights[i].Color.R, lights[i].Color.G, lights[i].Color.B) * lights[i].Intensity;

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToColor(baseLight, 1f));
        Raylib.BeginBlendMode(BlendMode.Additive);
        var view = camera.ViewBounds;
        var upp = camera.UnitsPerPixel;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            // Skipping a non-positive outer radius also protects the division that picks the
            // falloff below.
            if (light.LightType != LightType.Point || light.OuterRadius <= 0f || light.Intensity <= 0f)
                continue;
            var centre = light.Transform.DrawPosition;
            var reach = new Bounds(new Vector3(centre.X, centre.Y, 0f), new Vector3(light.OuterRadius * 2f, light.OuterRadius * 2f, 0f));
            if (!reach.Intersects2D(view))
                continue;
            var screen = camera.WorldToScreenPoint(centre);
            var radius = light.OuterRadius / upp;
            var texture = Falloff(light.InnerRadius / light.OuterRadius);
            var colour = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            // Bright lights are drawn several times: one draw adds at most full colour.
            var passes = Math.Clamp((int)MathF.Ceiling(MathF.Max(colour.X, MathF.Max(colour.Y, colour.Z))), 1, 4);
            var tint = ToColor(colour / passes, light.Color.A);
            for (var p = 0; p < passes; p++)
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, FalloffSize, FalloffSize),
                    new Rectangle(screen.X - radius, screen.Y - radius, radius * 2f, radius * 2f), Vector2.Zero, 0f, tint);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private Texture2D Falloff(float innerFraction)
    {
        // Rounds down to a cached step: 0.4 gives step 6, drawn with an inner fraction of 0.375. A
        // ratio of 1 or more is held at step 15 (0.9375), which keeps the divisor 1 - inner above
        // zero.
        var step = Math.Clamp((int)(innerFraction * FalloffSteps), 0, FalloffSteps - 1);
        if (_falloff[step] is { } ready)
            return ready;
        var inner = step / (float)FalloffSteps;
        var pixels = new byte[FalloffSize * FalloffSize * 4];
        var half = FalloffSize / 2f;
        for (var y = 0; y < FalloffSize; y++)
        {
            for (var x = 0; x < FalloffSize; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                var t = d <= inner ? 1f : d >= 1f ? 0f : 1f - (d - inner) / (1f - inner);
                // Smoothstep eases both ends of the fade: with inner 0.5, a distance of 0.875
                // gives t = 0.25 and a of about 0.16, stored as 39.
                var a = t * t * (3f - 2f * t);
                var i = (y * FalloffSize + x) * 4;
                // White pixels leave the colour to the tint; alpha carries the falloff, which
                // additive blending multiplies in.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        }
        // Upload does not register the texture in the cache, so Dispose here must free it.
        var texture = TextureCache.Upload(pixels, FalloffSize, FalloffSize);
        // Light is smooth: linear filtering, unlike the pixel art.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _falloff[step] = texture;
        return texture;
    }

    /// <summary>
    /// Clamps before the cast, since summed light can exceed 1: 1.5 becomes 255.
    /// </summary>
    private static Color ToColor(Vector3 rgb, float a) => new(
        (byte)Math.Clamp(rgb.X * 255f, 0f, 255f),
        (byte)Math.Clamp(rgb.Y * 255f, 0f, 255f),
        (byte)Math.Clamp(rgb.Z * 255f, 0f, 255f),
        (byte)Math.Clamp(a * 255f, 0f, 255f));

    /// <summary>Frees the falloff textures.</summary>
    public void Dispose()
    {
        for (var i = 0; i < _falloff.Length; i++)
        {
            if (_falloff[i] is { } t)
                Raylib.UnloadTexture(t);
            // Clearing the slot prevents a second Dispose from unloading the same texture again.
            _falloff[i] = null;
        }
    }
}
