using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Hosting;
using TestSupport;

namespace Glitchline.Bench;

/// <summary>
/// Loading a YAML scene of N boxes (each a body, a box collider and a sprite) into a fresh game:
/// <see cref="Read"/> reads and checks the file, <see cref="Load"/> reads it and builds its objects. The
/// time per box should stay the same from 100 to 5000.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 30)]
public class SceneSizeBenchmarks
{
    private TempContent _content = null!;
    private HeadlessHost? _host;

    /// <summary>Boxes in the scene.</summary>
    [Params(100, 1000, 5000)]
    public int Boxes;

    [GlobalSetup]
    public void Setup()
    {
        _content = new TempContent(GameRun.Setup)
            .Write("scenes.yaml", "scenes:\n  - scenes/empty.yaml\n  - scenes/boxes.yaml\n")
            .Write("scenes/empty.yaml", "name: Empty\n")
            .Write("art/box.yaml", "sprite: box\npixelsPerUnit: 8\npalette: { B: \"#33ffee\" }\nframes:\n  - |\n    BBBBBBBB\n    B......B\n    BBBBBBBB\n")
            .Write("scenes/boxes.yaml", BoxScene(Boxes));
    }

    // Boxes in rows of 100 above a floor, as a level or a stress test might lay them out.
    private static string BoxScene(int boxes)
    {
        var sb = new StringBuilder("name: Boxes\nobjects:\n  - name: Floor\n    position: [50, -1]\n    components:\n      - BoxCollider: { Size: [120, 1] }\n");
        for (var i = 0; i < boxes; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  - name: Box{i}\n    position: [{i % 100}, {i / 100 + 0.5}]\n");
            sb.Append("    components:\n      - RigidBody: { Mass: 1 }\n      - BoxCollider: { Size: [0.8, 0.8] }\n");
            sb.Append("      - SpriteRenderer: { Sprite: art/box, SortingOrder: 1 }\n");
        }
        return sb.ToString();
    }

    [IterationSetup]
    public void FreshGame()
    {
        _host = _content.Create();
        _host.Runtime.SceneManager.LoadSceneList("scenes.yaml");
        _host.Runtime.SceneManager.LoadNow(0);
        // The box's sprite is read once per game; that is not what grows with the scene.
        _host.Runtime.Assets.Load<Engine.Rendering.Sprite>("art/box");
    }

    [IterationCleanup]
    public void EndGame()
    {
        _host!.Dispose();
        _host = null;
    }

    [GlobalCleanup]
    public void Cleanup() => _content.Dispose();

    [Benchmark]
    public int Read() => _host!.Runtime.SceneManager.GetDefinition(1).Objects.Count;

    [Benchmark]
    public bool Load() => _host!.Runtime.SceneManager.LoadNow(1) && _host.Runtime.RootObjects.Count > Boxes;
}
