using System.Globalization;
using Engine;
using Game.State;

// Saves for ever, each record a different one, until it is killed: the crash test of saving kills it at
// random moments and reads what is left. Every field of record n is a function of n, so a record that is
// not whole shows.
//   SaveLoop DATA_DIR
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveLoop DATA_DIR");
    return 2;
}
// No scene is loaded, so the content folder is never read; the data directory stands in for it.
using var runtime = new Runtime(new RuntimeOptions { ContentDirectory = args[0], DataDirectory = args[0], EchoLog = false, LogToFile = false, Seed = 1 });
var save = runtime.CreateObject("GameState").AddComponent<SavedData>();
for (var n = save.DeathCount + 1; ; n++)
{
    save.UnlockedLevels = n;
    save.DeathCount = n;
    save.Sound = n % 101;
    save.Music = 100 - n % 101;
    save.Res = 1 + n % 3;
    save.IsMusicOn = new string('M', n % 50);
    save.Lit = n % 2 == 0;
    save.MusicMultiplier = n % 2;
    save.PlayTime = n;
    SaveSystem.SaveProgress(save);
    if (n % 10 == 1)
        Console.Out.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
