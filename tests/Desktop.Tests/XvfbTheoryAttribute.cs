namespace Desktop.Tests;

/// <summary>A theory that runs only where xvfb-run gives a virtual screen, and reports itself skipped elsewhere.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (Glitchline.OnPath("xvfb-run") is null)
            Skip = "xvfb-run is not on PATH (install xvfb and xauth)";
    }
}
