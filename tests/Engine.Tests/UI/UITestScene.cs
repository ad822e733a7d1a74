using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless run of one YAML scene with a canvas, and helpers that press the primary pointer like a player.</summary>
public sealed class UITestScene : IDisposable
{
    private readonly TempContent _content;

    public UITestScene(string sceneYaml)
    {
        _content = EngineContent.WithScenes(sceneYaml);
        Host = _content.Start();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public MenuProbe Probe => Runtime.FindObjectOfType<MenuProbe>()!;

    public T Get<T>(string objectName) where T : class => Runtime.FindObject(objectName)!.GetComponent<T>()!;

    public void Press(float x, float y)
    {
        Runtime.Input.Pointer.SetRaw(true, new Vector2(x, y));
        Host.Step();
    }

    public void Release(float x, float y)
    {
        Runtime.Input.Pointer.SetRaw(false, new Vector2(x, y));
        Host.Step();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>Holds a virtual button or axis for one frame, then lets it go for one.</summary>
    public void Tap(string control, float axisValue = 0f)
    {
        if (axisValue != 0f)
            Runtime.Input.SetAxis(control, axisValue);
        else
            Runtime.Input.SetButton(control, true);
        Host.Step();
        if (axisValue != 0f)
            Runtime.Input.SetAxis(control, 0f);
        else
            Runtime.Input.SetButton(control, false);
        Host.Step();
    }

    public UISystem UI => UISystem.Of(Runtime);

    public void Dispose()
    {
        Host.Dispose();
        _content.Dispose();
    }
}
