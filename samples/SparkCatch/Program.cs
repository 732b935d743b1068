using System.Diagnostics;
using System.Globalization;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.AdMediation;
using Plexa.Core;
using SparkCatch;

// Spark Catch: a second, small game on the Plexa SDK. In a terminal, press Space or Enter while
// the spark is lit; q quits. --headless lets a bot play a fixed number of rounds at 60 frames a second.
const float FrameDelta = 1f / 60f;
const int MaxRounds = 1000;

string? backend = null, dataDir = null;
var headless = false;
var development = false;
var rounds = -1;
var seed = 1;
for (var i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--headless": headless = true; break;
        case "--dev": development = true; break;
        case "--backend": backend = Next(); break;
        case "--data-dir": dataDir = Next(); break;
        case "--rounds" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r is >= 0 and <= MaxRounds: rounds = r; break;
        case "--seed" when int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s): seed = s; break;
        default:
            Console.Error.WriteLine("usage: SparkCatch [--headless] [--rounds 0-1000] [--seed N] [--backend URL] [--data-dir DIR] [--dev]");
            return 2;
    }
}
if (rounds < 0) rounds = headless ? 3 : 0;
if (!headless && Console.IsInputRedirected)
{
    Console.Error.WriteLine("SparkCatch: playing needs a terminal; --headless lets the bot play.");
    return 2;
}
dataDir ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "sparkcatch");
// The log goes to a file in the data folder; warnings and errors are also said on the error stream.
var log = new Log { WriteToConsole = false, ProblemsToConsole = true };
log.OpenFile(Path.Combine(dataDir, "logs", "sparkcatch.log"));

using var engine = new Engine(new EngineOptions
{
    Seed = seed,
    DataDirectory = dataDir,
    ResourcesDirectory = Path.Combine(AppContext.BaseDirectory, "resources"),
    Identifier = "com.plexa.sparkcatch",
    ProductName = "Spark Catch",
    BuildKind = development ? BuildKind.Development : BuildKind.Store,
    Log = log,
});
// The outside SDKs' stand-ins are the host's to set up; nobody closes an ad in a headless run.
OutsideSdks.Register(engine, new AdMediationSettings { AutoClose = headless, Seed = seed });

SparkGame game = null!;
engine.Build(() =>
{
    SdkPrefab.Build(engine, options: new SdkOptions { Development = development, Backend = backend });
    game = engine.CreateObject("Spark Catch").AddComponent<SparkGame>();
    game.rounds = rounds;
    if (headless) engine.CreateObject("Bot").AddComponent<SparkBot>().game = game;
});
game.RoundEnded += (round, caught, won) =>
    Console.WriteLine($"\rround {round}: {caught} caught, {(won ? "won" : "lost")}            ");
if (!headless)
{
    Console.WriteLine("Spark Catch: press Space or Enter while the spark is lit ( * ); q quits.");
    game.LitChanged += lit => Console.Write(lit ? "\r   ( * )   " : "\r   (   )   ");
}

var clock = Stopwatch.StartNew();
var last = 0.0;
// A headless round takes about 250 frames; the bound keeps a broken run from spinning for ever.
var frameBound = (rounds == 0 ? int.MaxValue : rounds * 600 + 600);
for (var frame = 0; frame < frameBound && !engine.Application.QuitRequested; frame++)
{
    if (headless)
    {
        engine.Tick(FrameDelta);
        continue;
    }
    while (Console.KeyAvailable)
    {
        var key = Console.ReadKey(intercept: true).Key;
        if (key is ConsoleKey.Spacebar or ConsoleKey.Enter) game.Tap();
        else if (key == ConsoleKey.Q) engine.Application.Quit();
    }
    var now = clock.Elapsed.TotalSeconds;
    engine.Tick((float)(now - last));
    last = now;
    Thread.Sleep(TimeSpan.FromSeconds(FrameDelta));
}
// The quit step posts the session document (or leaves it in the outbox for the next launch).
engine.Quit();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{{\"game\":\"sparkcatch\",\"rounds\":{game.Round},\"won\":{game.RoundsWon},\"exceptions\":{engine.ExceptionCount}}}"));
return engine.ExceptionCount == 0 ? 0 : 1;
