using System.Globalization;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A component whose public operations the controls of the test scenes bind to; every call is journalled.</summary>
public sealed class MenuProbe : Component
{
    public readonly List<string> Calls = new();

    public void Plain() => Calls.Add("Plain");
    public void EnterLevel(int index) => Calls.Add("EnterLevel:" + index);
    public void Volume(float value) => Calls.Add("Volume:" + value.ToString(CultureInfo.InvariantCulture));
    public void Toggled(bool on) => Calls.Add("Toggled:" + on);
    public void Link(string website) => Calls.Add("Link:" + website);
    public void Slidervalue(UISlider slider) => Calls.Add("Slider:" + slider.SceneObject.Name);
    public void Throws() => throw new InvalidOperationException("boom");
}
