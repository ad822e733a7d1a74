using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>A fact that needs an X server of its own (Xvfb) and the XTest library to press keys in it; reported skipped where either is missing.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        if (Glitchline.OnPath("Xvfb") is null)
            Skip = "Xvfb is not on PATH (install xvfb)";
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out _) || !NativeLibrary.TryLoad("libX11.so.6", out _))
            Skip = "the XTest library (libXtst6) is not installed";
    }
}
