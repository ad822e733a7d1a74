namespace Engine.Tests.Data;

/// <summary>A fact that runs only where the Tiled editor is installed and reports itself skipped elsewhere.</summary>
public sealed class TiledEditorFactAttribute : FactAttribute
{
    public TiledEditorFactAttribute()
    {
        if (TiledEditorPath is null)
            Skip = "the Tiled editor ('tiled') is not on PATH";
    }

    public static string? TiledEditorPath
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(dir, "tiled");
                if (File.Exists(candidate))
                    return candidate;
            }
            return null;
        }
    }
}
