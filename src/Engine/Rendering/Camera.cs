using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking at the world from its object's position. Screen points are logical
/// pixels of the game's picture (Device.ScreenWidth × ScreenHeight), origin at the top left, y down, as
/// the pointer reports them; world y points up. A roll of the camera (a shake) turns the drawn picture
/// only; the conversions ignore it.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>
    /// The main camera of the runtime the game runs (<see cref="Runtime.Current"/>): the first enabled camera
    /// tagged "MainCamera", else the first enabled camera; null when there is none.
    /// </summary>
    public static Camera? Main => Runtime.Current is { } r ? MainOf(r) : null;

    /// <summary>The main camera of a given runtime, chosen as <see cref="Main"/> describes.</summary>
    public static Camera? MainOf(Runtime runtime)
    {
        var cameras = RenderSettings.Of(runtime).Cameras;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].SceneObject.CompareTag("MainCamera"))
                return cameras[i];
        return cameras.Count > 0 ? cameras[0] : null;
    }

    /// <summary>Width over height of the screen.</summary>
    internal float Aspect => ScreenHeight > 0 ? ScreenWidth / (float)ScreenHeight : 1f;

    /// <summary>The world size of the view: width and height in units.</summary>
    public Vector2 ViewSize => new(OrthographicSize * 2f * Aspect, OrthographicSize * 2f);

    /// <summary>The world box the camera sees.</summary>
    public Bounds ViewBounds
    {
        get
        {
            var p = Transform.Position;
            var size = ViewSize;
            return new Bounds(new Vector3(p.X, p.Y, 0f), new Vector3(size.X, size.Y, 0f));
        }
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => ScreenHeight > 0 ? OrthographicSize * 2f / ScreenHeight : 0f;

    private int ScreenWidth => Runtime.Device.ScreenWidth;

    private int ScreenHeight => Runtime.Device.ScreenHeight;

    /// <summary>The world point under a screen point; z of the result is the camera's z plus the screen point's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        var k = UnitsPerPixel;
        return new Vector3(
            p.X + (screen.X - ScreenWidth * 0.5f) * k,
            p.Y - (screen.Y - ScreenHeight * 0.5f) * k,
            p.Z + screen.Z);
    }

    /// <summary>The screen point of a world point; z of the result is the world z minus the camera's z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        var k = UnitsPerPixel;
        if (k <= 0f)
            return new Vector3(0f, 0f, world.Z - p.Z);
        return new Vector3(
            (world.X - p.X) / k + ScreenWidth * 0.5f,
            -(world.Y - p.Y) / k + ScreenHeight * 0.5f,
            world.Z - p.Z);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => RenderSettings.Of(Runtime).Cameras.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderSettings.Of(Runtime).Cameras.Remove(this);
}
