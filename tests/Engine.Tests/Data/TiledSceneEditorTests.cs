/*
 * Exports each map of the content to JSON with the installed Tiled editor, to show that the editor
 * itself can read the maps and not just the engine's importer. Failures are collected across the
 * maps and reported together, and the export folder is removed whatever the outcome.
 */
using System.Diagnostics;

namespace Engine.Tests.Data;

public class TiledSceneEditorTests
{
    [TiledEditorFact]
    public void TheTiledEditorReadsEveryMapOfTheContent()
    {
        var content = SourceContent.Root;
        var maps = Directory.GetFiles(content, "*.tmx", SearchOption.AllDirectories);
        Assert.NotEmpty(maps);
        var output = Path.Combine(Path.GetTempPath(), "glitchline-tiled-export-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(output);
        try
        {
            var failures = new List<string>();
            foreach (var map in maps)
            {
                var json = Path.Combine(output, Path.GetFileNameWithoutExtension(map) + ".json");
                var start = new ProcessStartInfo(TiledEditorFactAttribute.TiledEditorPath!, new[] { "--export-map", "json", map, json })
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
                // Qt's offscreen platform lets the editor run on a machine without a display.
                start.Environment["QT_QPA_PLATFORM"] = "offscreen";
                using var process = Process.Start(start)!;
                // Error output is read in the background while standard output is drained, since a
                // child process blocks once a pipe that nobody reads is full.
                var stderr = process.StandardError.ReadToEndAsync();
                process.StandardOutput.ReadToEnd();
                if (!process.WaitForExit(60_000))
                {
                    process.Kill(entireProcessTree: true);
                    failures.Add($"{map}: tiled did not finish within a minute");
                    continue;
                }
                // An exit code of 0 is not taken as proof; the JSON file must exist as well.
                if (process.ExitCode != 0 || !File.Exists(json))
                    failures.Add($"{map}: tiled exited {process.ExitCode}: {stderr.Result.Trim()}");
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            Directory.Delete(output, true);
        }
    }
}
