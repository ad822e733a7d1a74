namespace Desktop.Tests;

/// <summary>A fact that runs only where xvfb-run gives a virtual screen, and reports itself skipped elsewhere.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Glitchline.OnPath("xvfb-run") is null)
            Skip = "xvfb-run is not on PATH (install xvfb and xauth)";
    }
}
