using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Saves the last drawn frame as a PNG file.</summary>
public static class Screenshot
{
    public static bool Save(string path, Log log)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Draw calls are batched until the end of the frame: flush them so the picture holds this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                log.Error("Screenshot could not be written: " + full);
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        log.Info("Screenshot written: " + full);
        return true;
    }
}
