using System.Diagnostics;
using Engine;
using Engine.Data;

namespace Content.Tests;

/// <summary>
/// Damaged copies of every scene, template, level map, tileset and of the scene list: each either loads or
/// fails with an error that names the damaged file; none throws anything else, crashes or hangs.
/// GLITCHLINE_FUZZ_CASES sets how many cases run (a few thousand by default; millions for a long run).
/// </summary>
public sealed class LoaderFuzzTests
{
    private const int Seed = 20261224;

    // A case that runs this long is stuck, not slow: the limits keep every case to milliseconds.
    private static readonly TimeSpan Stuck = TimeSpan.FromSeconds(30);

    private enum Kind { Scene, Template, SceneList, Tileset }

    private sealed record Target(string File, Kind Kind, string? User);

    [Fact]
    public async Task Damaged_content_loads_or_fails_naming_its_file()
    {
        using var content = new TempContent(GameRun.Setup).CopyFromGame(".");
        using var host = content.Create();
        var runtime = host.Runtime;
        var targets = Targets(content.Root);
        var cases = FileMutator.Cases(3000);
        var problems = new List<string>();
        var run = Task.Run(() =>
        {
            for (var i = FileMutator.FirstCase(); i < cases && problems.Count < 5; i++)
            {
                var target = targets[i % targets.Count];
                var full = Path.Combine(content.Root, target.File);
                var original = File.ReadAllBytes(full);
                var seed = Seed + i;
                File.WriteAllBytes(full, FileMutator.Mutate(original, seed));
                var clock = Stopwatch.StartNew();
                try
                {
                    Load(runtime, target);
                }
                catch (SceneDataException e) when (e.File == target.File || e.File == target.User)
                {
                }
                catch (Exception e)
                {
                    problems.Add($"{target.File}, case {i} (seed {seed}): {e.GetType().Name}: {e.Message}");
                }
                finally
                {
                    File.WriteAllBytes(full, original);
                    Forget(runtime, target);
                }
                if (clock.Elapsed > Stuck)
                    problems.Add($"{target.File}, case {i} (seed {seed}): took {clock.Elapsed.TotalSeconds:F0} s");
            }
        });
        await run.WaitAsync(TimeSpan.FromMinutes(30));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static List<Target> Targets(string root)
    {
        string Relative(string full) => Path.GetRelativePath(root, full).Replace('\\', '/');
        var maps = Directory.GetFiles(Path.Combine(root, "levels"), "*.tmx", SearchOption.AllDirectories).Select(Relative).Order().ToList();
        var targets = new List<Target> { new("scenes.yaml", Kind.SceneList, null) };
        targets.AddRange(Directory.GetFiles(Path.Combine(root, "scenes"), "*.yaml", SearchOption.AllDirectories).Select(Relative).Order().Select(f => new Target(f, Kind.Scene, null)));
        targets.AddRange(Directory.GetFiles(Path.Combine(root, "templates"), "*.yaml").Select(Relative).Order().Select(f => new Target(f, Kind.Template, null)));
        targets.AddRange(maps.Select(f => new Target(f, Kind.Scene, null)));
        foreach (var tileset in Directory.GetFiles(Path.Combine(root, "levels"), "*.tsx", SearchOption.AllDirectories).Select(Relative).Order())
        {
            // A tileset is read through a map that uses it; an error may then name the map.
            var user = maps.First(m => File.ReadAllText(Path.Combine(root, m)).Contains(Path.GetFileName(tileset)));
            targets.Add(new Target(tileset, Kind.Tileset, user));
        }
        return targets;
    }

    private static void Load(Runtime runtime, Target target)
    {
        switch (target.Kind)
        {
            case Kind.SceneList:
                SceneListFile.Read(runtime.Content, target.File);
                break;
            case Kind.Template:
                _ = runtime.Assets.Load<Template>(Path.ChangeExtension(target.File, null)).Root;
                break;
            case Kind.Tileset:
                runtime.SceneManager.GetDefinition(target.User!);
                break;
            default:
                runtime.SceneManager.GetDefinition(target.File);
                break;
        }
    }

    private static void Forget(Runtime runtime, Target target)
    {
        runtime.SceneManager.ForgetDefinitions();
        if (target.Kind == Kind.Template)
            runtime.Assets.Forget(Path.ChangeExtension(target.File, null));
    }
}
