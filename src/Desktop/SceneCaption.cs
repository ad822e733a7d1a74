using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop;

/// <summary>Draws the active scene's name and build index, the picture shown until scenes have contents to draw.</summary>
public static class SceneCaption
{
    public static void Draw(Runtime runtime)
    {
        var scene = runtime.SceneManager.ActiveScene;
        var text = scene is null ? "no scene" : $"{scene.Name}  [{scene.BuildIndex}]";
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        const int size = 40;
        var width = Raylib.MeasureText(text, size);
        Raylib.DrawText("GLITCHLINE", 24, 20, 20, new Color(51, 255, 238, 255));
        Raylib.DrawText(text, (w - width) / 2, (h - size) / 2, size, new Color(220, 230, 255, 255));
    }
}
