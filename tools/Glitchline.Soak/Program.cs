using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using TestSupport;

// Plays the game headless for a long time and watches its memory: round after round through every scene
// of the scene list, each level once per input file kept beside it (finishing it, dying in it), the other
// scenes for a while with no input. Prints a line of memory figures at every sample and exits 1 if the
// log had an error or the memory kept growing.
//   dotnet run -c Release --project tools/Glitchline.Soak -- [--minutes M] [--sample-minutes S]
// M is minutes of play (simulated time at 60 frames a second; the run takes far less), 60 by default.
var minutes = 60.0;
var sampleMinutes = 5.0;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--minutes" when i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var m) && m > 0:
            minutes = m;
            i++;
            break;
        case "--sample-minutes" when i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0:
            sampleMinutes = s;
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: Glitchline.Soak [--minutes M] [--sample-minutes S]");
            return 2;
    }
}

const int FramesPerMinute = 60 * 60;
// A scene with no input file runs this long before the next one.
const int IdleFrames = 20 * 60;
// After an input file's last line, time for its ending (a death screen, a transition) to play out.
const int AfterInputFrames = 8 * 60;

var data = Path.Combine(Path.GetTempPath(), "glitchline-soak-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);
var errors = new List<string>();
var samples = new List<(double Minutes, double ManagedMB, double WorkingSetMB)>();
var total = (long)(minutes * FramesPerMinute);
var sampleEvery = (long)(sampleMinutes * FramesPerMinute);
var frames = 0L;
var nextSample = 0L;
var rounds = 0;
var runs = 0;
var wall = Stopwatch.StartNew();
HeadlessHost? host = null;
try
{
    Console.WriteLine("play min  frames     managed MB  working set MB  errors");
    while (frames < total)
    {
        rounds++;
        // The menus and the scenes without input files, one after another in one run.
        var count = Start().Runtime.SceneManager.Count;
        for (var index = 0; index < count && frames < total; index++)
        {
            if (InputFiles(index).Length > 0)
                continue;
            Load(index);
            for (var f = 0; f < IdleFrames; f++)
                Step();
        }
        // Each input file plays from its level's start, as a player who starts the game would: checkpoint
        // flags outlive a reload within a run, so each file gets a run of its own (the save carries over).
        for (var index = 0; index < count && frames < total; index++)
        {
            foreach (var input in InputFiles(index))
            {
                var runtime = Start().Runtime;
                Load(index);
                using var script = InputScript.Open(input, runtime.Input);
                for (var f = 0; f <= script.LastFrame + AfterInputFrames; f++)
                {
                    script.Apply(f, runtime.Input);
                    Step();
                }
            }
        }
    }
    var save = Game.State.SavedData.Instance!;
    Console.WriteLine($"{rounds} rounds through {count0()} scenes in {runs} runs, {frames} frames in {wall.Elapsed.TotalSeconds:0.0} s; " +
        $"{save.DeathCount} deaths and {save.UnlockedLevels} unlocked in the save");
}
finally
{
    host?.Dispose();
    try { Directory.Delete(data, true); } catch (IOException) { }
}

int count0() => host!.Runtime.SceneManager.Count;

// Ends the current run in an orderly way (it saves its play time) and starts the next over the same data.
HeadlessHost Start()
{
    host?.Dispose();
    host = new HeadlessHost(Game.GameAssembly.Definition, SourceContent.Root, new HostOptions { DataDirectory = data });
    runs++;
    var first = runs == 1;
    if (!host.Start())
        throw new InvalidOperationException("the game did not start");
    // Counted after the start: a first start's "Save File Not Found" is how the game is meant to begin.
    host.Runtime.Log.Written += e =>
    {
        if (e.Level == LogLevel.Error && errors.Count < 20)
            errors.Add(e.Message);
    };
    if (!first)
        foreach (var e in host.Runtime.Log.Entries)
            if (e.Level == LogLevel.Error && errors.Count < 20)
                errors.Add(e.Message);
    return host;
}

void Step()
{
    host!.Step();
    frames++;
    if (frames < nextSample)
        return;
    nextSample += sampleEvery;
    var managed = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
    using var self = Process.GetCurrentProcess();
    var workingSet = self.WorkingSet64 / 1048576.0;
    samples.Add((frames / (double)FramesPerMinute, managed, workingSet));
    Console.WriteLine($"{frames / (double)FramesPerMinute,8:0.0}  {frames,9}  {managed,10:0.0}  {workingSet,14:0.0}  {errors.Count,6}");
}

void Load(int index)
{
    host!.Runtime.SceneManager.LoadScene(index);
    Step();
}

// The input files kept beside a level: "levels/level1.tmx" has "levels/level1.*.input".
string[] InputFiles(int index)
{
    var full = Path.Combine(host!.Runtime.Content.Root, host.Runtime.SceneManager.Paths[index]);
    var directory = Path.GetDirectoryName(full)!;
    var name = Path.GetFileNameWithoutExtension(full);
    return Directory.Exists(directory)
        ? Directory.GetFiles(directory, name + ".*.input").Order(StringComparer.Ordinal).ToArray()
        : [];
}

foreach (var e in errors)
    Console.WriteLine("error in the log: " + e);
// Flat: the second half of the run holds no more than the first half did, give or take a little noise.
var half = samples.Count / 2;
var growing = samples.Count >= 4 &&
    samples.Skip(half).Max(s => s.ManagedMB) > samples.Skip(1).Take(half - 1).Max(s => s.ManagedMB) * 1.10 + 2;
if (growing)
    Console.WriteLine("managed memory kept growing");
return errors.Count > 0 || growing ? 1 : 0;
