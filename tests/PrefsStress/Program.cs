using System.Globalization;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Storage;

// Writes the preferences file at the path given, over and over, until it is killed. Every round
// stores one generation number under every key, so a reader can tell a whole file from a torn one:
// all keys of a file hold the same generation. "ready" on stdout means the first file is written.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsStress <prefs file> [keys]");
    return 2;
}

var path = args[0];
var keys = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
var log = new Log { WriteToConsole = false };
var prefs = new PlayerPrefs(path, log, new Time());
var generation = prefs.GetInt("generation", 0);

for (var round = 0; ; round++)
{
    generation++;
    prefs.SetInt("generation", generation);
    for (var k = 0; k < keys; k++)
    {
        prefs.SetInt("int" + k, generation);
        prefs.SetFloat("float" + k, generation + 0.5f);
        prefs.SetString("text" + k, "gen " + generation + " ünïcødé");
    }
    prefs.Save();
    if (round != 0) continue;
    prefs.Flush();
    Console.Out.WriteLine("ready");
}
