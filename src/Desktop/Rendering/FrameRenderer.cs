using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Color = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws one frame of the active scene: the world through the main camera into a picture of the logical
/// size (renderers sorted by layer and order, lit renderers multiplied by the light map), the full-screen
/// effects over it, the picture letterboxed into the window, then the screen-space interface over it in
/// window pixels, so that text is drawn at the window's own resolution rather than scaled with the picture.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly Runtime _runtime;
    private readonly RenderList _list = new();
    private readonly WorldPainter _painter = new();
    private readonly LightMap _lightMap = new();
    private readonly ShaderLibrary _shaders;
    private readonly Action _bindLightMap;
    private readonly Dictionary<(uint, string), int> _locations = new();
    private readonly List<Vector2> _outlinePoints = new();
    private readonly List<ColliderOutline> _outlines = new();
    private RenderTexture2D _world;
    private RenderTexture2D _lights;
    private RenderTexture2D _final;
    private int _width;
    private int _height;
    private Shader? _lit;
    private int _litLightMap = -1;
    private int _litScreenSize = -1;
    private bool _litActive;
    private Scene? _warnedScene;

    /// <summary>Makes a renderer for a runtime; call inside an open window.</summary>
    public FrameRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _shaders = new ShaderLibrary(runtime.Content, runtime.Log);
        _bindLightMap = BindLightMap;
        _painter.BeforeLitDraw = _bindLightMap;
    }

    /// <summary>When true the picture is scaled by whole numbers only (sharper pixels, wider borders).</summary>
    public bool WholeNumberScale { get; set; }

    /// <summary>When true collider outlines are drawn over the world.</summary>
    public bool PhysicsDebug { get; set; }

    /// <summary>
    /// Draws the interface in window pixels over the letterboxed picture, placed as <see cref="Viewport"/>
    /// says; the window wires the UI drawing in here.
    /// </summary>
    public Action<Runtime>? DrawInterface { get; set; }

    /// <summary>Draws the world-space canvases of one sorting layer (by index) through the camera; the window wires the UI drawing in here.</summary>
    public Action<Runtime, Camera, int>? DrawWorldInterface { get; set; }

    /// <summary>Draws the whole frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        EnsureTargets(_runtime.Device.ScreenWidth, _runtime.Device.ScreenHeight);
        var settings = RenderSettings.Of(_runtime);
        _list.Collect(_runtime);
        var camera = Camera.MainOf(_runtime);
        if (camera is null && _list.Items.Count > 0 && _warnedScene != _runtime.SceneManager.ActiveScene)
        {
            _warnedScene = _runtime.SceneManager.ActiveScene;
            _runtime.Log.Warning($"Scene '{_warnedScene?.Name}' has renderers but no enabled Camera: the world is not drawn");
        }
        var ambient = _list.Ambient;
        var clear = ambient?.ClearColor ?? settings.ClearColor;
        var lit = camera is not null && _list.UsesLighting && settings.Quality.Current.Lights;

        if (lit)
            _lightMap.Draw(_lights, _list, camera!, ambient?.Color ?? settings.AmbientColor);

        Raylib.BeginTextureMode(_world);
        Raylib.ClearBackground(WorldPainter.ToColor(clear));
        if (camera is not null)
            DrawWorld(camera, lit, settings.SortingLayers);
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_final);
        Raylib.ClearBackground(Color.Black);
        DrawThroughEffects();
        if (_list.CalmTint.A > 0f)
            Raylib.DrawRectangle(0, 0, _width, _height, WorldPainter.ToColor(_list.CalmTint));
        Raylib.EndTextureMode();

        Raylib.ClearBackground(Color.Black);
        Viewport.Fit(_width, _height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WholeNumberScale);
        Raylib.DrawTexturePro(_final.Texture, new Rectangle(0, 0, _width, -_height),
            new Rectangle(Viewport.Offset.X, Viewport.Offset.Y, _width * Viewport.Scale, _height * Viewport.Scale), Vector2.Zero, 0f, Color.White);
        // Clipped to the picture: a control that slides off the screen must not show on the black borders.
        Raylib.BeginScissorMode((int)Viewport.Offset.X, (int)Viewport.Offset.Y, (int)MathF.Ceiling(_width * Viewport.Scale), (int)MathF.Ceiling(_height * Viewport.Scale));
        DrawInterface?.Invoke(_runtime);
        Raylib.EndScissorMode();
    }

    private void DrawWorld(Camera camera, bool lit, SortingLayers layers)
    {
        _painter.Begin(camera);
        _lit = lit ? _shaders.Get("lit") : null;
        if (_lit is { } shader && _litLightMap < 0)
        {
            _litLightMap = Raylib.GetShaderLocation(shader, "lightMap");
            _litScreenSize = Raylib.GetShaderLocation(shader, "screenSize");
        }
        var items = _list.Items;
        var layer = -1;
        // The highest layer whose world-space canvases have been drawn: a layer's canvases go on top of its renderers.
        var canvasesDrawn = -1;
        for (var i = 0; i < items.Count; i++)
        {
            var r = items[i];
            var rLayer = layers.IndexOf(r.SortingLayer);
            if (rLayer != layer)
            {
                SetLit(false);
                for (var l = canvasesDrawn + 1; l < rLayer; l++)
                    DrawWorldInterface?.Invoke(_runtime, camera, l);
                canvasesDrawn = Math.Max(canvasesDrawn, rLayer - 1);
                layer = rLayer;
            }
            if (!_painter.IsVisible(r))
                continue;
            SetLit(_lit is not null && !r.IsUnlit);
            _painter.Draw(r);
        }
        SetLit(false);
        for (var l = canvasesDrawn + 1; l < layers.Names.Count; l++)
            DrawWorldInterface?.Invoke(_runtime, camera, l);
        if (PhysicsDebug)
            DrawColliderOutlines(camera);
    }

    private void SetLit(bool on)
    {
        if (on == _litActive)
            return;
        if (on)
        {
            Raylib.BeginShaderMode(_lit!.Value);
            Raylib.SetShaderValue(_lit.Value, _litScreenSize, new Vector2(_width, _height), ShaderUniformDataType.Vec2);
            _litActive = true;
            BindLightMap();
        }
        else
        {
            BindLightMap();
            Raylib.EndShaderMode();
            _litActive = false;
        }
    }

    private void BindLightMap()
    {
        // raylib forgets extra textures after each batch flush, and a flush happens at every texture change.
        if (_litActive && _lit is { } shader)
            Raylib.SetShaderValueTexture(shader, _litLightMap, _lights.Texture);
    }

    private void DrawThroughEffects()
    {
        var source = new Rectangle(0, 0, _width, -_height);
        var dest = new Rectangle(0, 0, _width, _height);
        var effects = _list.Effects;
        Shader? shader = null;
        for (var i = 0; i < effects.Count && shader is null; i++)
        {
            var material = effects[i].Material!;
            if (material.Shader is { } name && _shaders.Get(name) is { } s)
            {
                shader = s;
                for (var p = 0; p < material.PropertyCount; p++)
                {
                    var loc = Location(s, material.GetPropertyName(p));
                    if (loc >= 0)
                        Raylib.SetShaderValue(s, loc, material.GetPropertyValue(p), ShaderUniformDataType.Float);
                }
                if (Location(s, "time") is >= 0 and var time)
                    Raylib.SetShaderValue(s, time, _runtime.Time.UnscaledTime, ShaderUniformDataType.Float);
                if (Location(s, "resolution") is >= 0 and var resolution)
                    Raylib.SetShaderValue(s, resolution, new Vector2(_width, _height), ShaderUniformDataType.Vec2);
            }
        }
        if (shader is { } active)
            Raylib.BeginShaderMode(active);
        Raylib.DrawTexturePro(_world.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        if (shader is not null)
            Raylib.EndShaderMode();
    }

    private int Location(Shader shader, string name)
    {
        // Looked up once per shader and name: raylib's lookup copies the name to native memory every call.
        if (_locations.TryGetValue((shader.Id, name), out var loc))
            return loc;
        loc = Raylib.GetShaderLocation(shader, name);
        _locations[(shader.Id, name)] = loc;
        return loc;
    }

    private void DrawColliderOutlines(Camera camera)
    {
        _outlinePoints.Clear();
        _outlines.Clear();
        PhysicsWorld.Of(_runtime).GetOutlines(_outlinePoints, _outlines);
        foreach (var outline in _outlines)
        {
            var colour = outline.Collider.IsTrigger ? new Color(255, 220, 60, 255) : new Color(60, 255, 120, 255);
            for (var i = 0; i < outline.Count; i++)
            {
                var a = camera.WorldToScreenPoint(new Vector3(_outlinePoints[outline.Start + i], 0f));
                var b = camera.WorldToScreenPoint(new Vector3(_outlinePoints[outline.Start + (i + 1) % outline.Count], 0f));
                Raylib.DrawLineV(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), colour);
            }
        }
    }

    private void EnsureTargets(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == _width && height == _height)
            return;
        UnloadTargets();
        _width = width;
        _height = height;
        _world = Raylib.LoadRenderTexture(width, height);
        _lights = Raylib.LoadRenderTexture(width, height);
        _final = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_final.Texture, TextureFilter.Point);
    }

    private void UnloadTargets()
    {
        if (_width == 0)
            return;
        Raylib.UnloadRenderTexture(_world);
        Raylib.UnloadRenderTexture(_lights);
        Raylib.UnloadRenderTexture(_final);
        _width = _height = 0;
    }

    /// <summary>Frees the render targets, shaders and textures.</summary>
    public void Dispose()
    {
        UnloadTargets();
        _lightMap.Dispose();
        _shaders.Dispose();
        TextureCache.Unload();
    }
}
