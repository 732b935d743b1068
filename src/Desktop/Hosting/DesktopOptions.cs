using System.Globalization;

namespace Keykeepers.Desktop.Hosting;

/// <summary>The command line of the desktop executable.</summary>
public sealed record DesktopOptions
{
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Headless bound of a --levels run without --frames: ten minutes of game time per level asked for.</summary>
    public const int DefaultLevelsFrames = 36000;

    /// <summary>The frame bound of a headless run of <paramref name="levels"/> levels without --frames.</summary>
    public static int LevelsFrameBound(int levels) => (int)Math.Min((long)DefaultLevelsFrames * Math.Max(levels, 1), int.MaxValue);

    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes (headless: <see cref="DefaultHeadlessFrames"/>).</summary>
    public int? Frames { get; init; }

    public bool Development { get; init; }
    public string DataDirectory { get; init; } = DefaultDataDirectory();
    public int Seed { get; init; } = 1;
    public string? ScreenshotPath { get; init; }
    public bool Report { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Help { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>With --autoplay: quit after this many won levels.</summary>
    public int? Levels { get; init; }

    /// <summary>Base address the SDK's requests go to instead of its configured one.</summary>
    public string? Backend { get; init; }

    /// <summary>Fetch the SDK's settings document from the backend, write the configuration file and exit.</summary>
    public bool ImportConfig { get; init; }

    /// <summary>Where --import-config writes; null finds the project's resources/VelConfigData.json.</summary>
    public string? ConfigOut { get; init; }

    /// <summary>Run this benchmark and print its figures as one JSON line (see <see cref="BenchRunner"/>).</summary>
    public string? Bench { get; init; }

    /// <summary>With --bench crowd: how many units.</summary>
    public int? Units { get; init; }

    /// <summary>With --bench crowd: draw the crowd in the window instead of stepping it headless.</summary>
    public bool Window { get; init; }

    /// <summary>With --bench crowd --window: no 60 fps cap and no vsync, so a frame takes what it costs.</summary>
    public bool Uncapped { get; init; }

    /// <summary>With --bench crowd --window: a bare Raylib loop draws the game's instances of one crowd frame, without the game.</summary>
    public bool Bare { get; init; }

    /// <summary>With --bench crowd: "creatures" or "enemies".</summary>
    public string Crowd { get; init; } = "creatures";

    /// <summary>An SDK screen to open by itself: interstitial, rewarded, consent, consent2, consent3, rating or debugger.</summary>
    public string? AdsDemo { get; init; }

    /// <summary>Open the settings panel over the home menu at start (to look at it, or to take its screenshot).</summary>
    public bool Settings { get; init; }

    /// <summary>The network counts as unreachable for the whole run.</summary>
    public bool Offline { get; init; }

    /// <summary>With --screenshot, also write FILE-&lt;frame&gt;.png every this many frames (window only).</summary>
    public int? ScreenshotEvery { get; init; }

    public static string Usage =>
        """
        Usage: Keykeepers.Desktop [options]
          --headless          run without a window or audio, 1/60 s per frame (reproducible)
          --frames N          quit after N frames (headless default: 600)
          --dev               development build (game logs on)
          --data-dir DIR      where prefs and logs go (default: $XDG_DATA_HOME/keykeepers)
          --seed N            seed of the engine's random numbers (default: 1)
          --screenshot FILE   write a PNG of the last frame (window only)
          --report            print one JSON line with the run's results at exit
          --width N           window width (default: as last left, else fit to the screen), or headless screen width
          --height N          window height (default: as last left, else fit to the screen), or headless screen height
          --autoplay          let the bot play: it taps the buttons and steers the character
          --levels N          with --autoplay, quit after N won levels (headless default bound: 36000 frames per level)
          --backend URL       send the SDK's requests to this base (e.g. http://127.0.0.1:3000/v)
          --import-config     fetch the SDK settings from the backend, write the configuration, exit
          --config-out FILE   where --import-config writes (default: the project's resources/VelConfigData.json)
          --bench NAME        run a benchmark, print one JSON line of figures: crowd, play, save or startup
                              (headless; startup opens windows)
          --units N           with --bench crowd: how many units (default: 1000)
          --crowd KIND        with --bench crowd: creatures (default) or enemies
          --window            with --bench crowd: draw it in the window (real frame times, vsync on)
          --uncapped          with --bench crowd --window: no 60 fps cap, no vsync
          --bare              with --bench crowd --window: draw one crowd frame's instances in a bare loop
          --ads-demo KIND     open an SDK screen by itself: interstitial, rewarded, consent, consent2, consent3,
                              rating (the rating prompt), debugger (the ad mediation's debugging screen)
          --settings          open the settings panel over the home menu at start
          --screenshot-every N  with --screenshot, also write FILE-<frame>.png every N frames
          --offline           the network counts as unreachable (the no-connection panel shows)
          --help              show this text

        Keys in the window:
          mouse, touch        press the buttons; drag anywhere to steer (an on-screen joystick)
          WASD, arrow keys    steer the character
          Tab                 move the focus ring to the next button (the first key shows it)
          Enter, Space        press the button the focus ring is on
          Escape, P           in a level: pause (resume, settings, home, quit); Escape also closes a panel,
                              and on the home screen asks whether to quit
          F11, Alt+Enter      borderless fullscreen and back (kept for the next start)
          gamepad             left stick steers, d-pad moves the focus ring, A presses, B goes back,
                              Start pauses
        Language: the first start takes the first of LANGUAGE (its first entry, e.g. "de:en" means de),
          LC_ALL, LC_MESSAGES and LANG that is set (e.g. LANG=ja_JP.UTF-8); C, POSIX and a language
          the game does not ship (EN, FR, DE, ES, IT, PT, RU, TR, PL, JA, ZH, KO) mean English. Later
          starts keep the one chosen in the settings panel. A language no installed font can draw is
          left out.
        Exit status: 0 done, 1 the window could not be opened, 2 a bad option,
          3 no display (use --headless).
        """;

    /// <summary>$XDG_DATA_HOME/keykeepers, else ~/.local/share/keykeepers.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "keykeepers");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "keykeepers");
    }

    /// <summary>Reads <paramref name="args"/>; on failure <paramref name="error"/> says which argument and why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? error)
    {
        options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            // A following option is never taken as the value: "--frames --headless" lacks its number.
            string? Value() => inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);
            switch (name)
            {
                case "--headless": options = options with { Headless = true }; break;
                case "--dev": options = options with { Development = true }; break;
                case "--report": options = options with { Report = true }; break;
                case "--autoplay": options = options with { Autoplay = true }; break;
                case "--window": options = options with { Window = true }; break;
                case "--uncapped": options = options with { Uncapped = true }; break;
                case "--bare": options = options with { Bare = true }; break;
                case "--help" or "-h": options = options with { Help = true }; break;
                case "--levels": if (!Count(name, Value(), 1, out var levels, out error)) return false; options = options with { Levels = levels }; break;
                case "--frames": if (!Count(name, Value(), 1, out var frames, out error)) return false; options = options with { Frames = frames }; break;
                case "--seed": if (!Count(name, Value(), int.MinValue, out var seed, out error)) return false; options = options with { Seed = seed }; break;
                case "--width": if (!Count(name, Value(), 64, out var w, out error)) return false; options = options with { Width = w }; break;
                case "--height": if (!Count(name, Value(), 64, out var h, out error)) return false; options = options with { Height = h }; break;
                case "--data-dir": if (!Text(name, Value(), out var dir, out error)) return false; options = options with { DataDirectory = Path.GetFullPath(dir) }; break;
                case "--backend": if (!Url(name, Value(), out var backend, out error)) return false; options = options with { Backend = backend }; break;
                case "--bench": if (!Choice(name, Value(), BenchNames, out var bench, out error)) return false; options = options with { Bench = bench }; break;
                case "--units": if (!Count(name, Value(), 1, out var units, out error)) return false; options = options with { Units = units }; break;
                case "--crowd": if (!Choice(name, Value(), CrowdKinds, out var crowd, out error)) return false; options = options with { Crowd = crowd }; break;
                case "--import-config": options = options with { ImportConfig = true }; break;
                case "--settings": options = options with { Settings = true }; break;
                case "--offline": options = options with { Offline = true }; break;
                case "--screenshot-every": if (!Count(name, Value(), 1, out var every, out error)) return false; options = options with { ScreenshotEvery = every }; break;
                case "--config-out": if (!Text(name, Value(), out var cfg, out error)) return false; options = options with { ConfigOut = Path.GetFullPath(cfg) }; break;
                case "--screenshot": if (!Text(name, Value(), out var shot, out error)) return false; options = options with { ScreenshotPath = Path.GetFullPath(shot) }; break;
                case "--ads-demo": if (!OneOf(name, Value(), AdsDemoKinds, out var demo, out error)) return false; options = options with { AdsDemo = demo }; break;
                default: error = $"unknown option '{args[i]}'"; return false;
            }
        }
        // Options that only mean something with another are refused alone rather than ignored.
        if (options.Levels != null && !options.Autoplay) error = "--levels counts the bot's wins: it needs --autoplay";
        else if (options.ScreenshotEvery != null && options.ScreenshotPath == null) error = "--screenshot-every names its files after --screenshot FILE: it needs --screenshot";
        return error == null;
    }

    static (string name, string? inline) Split(string arg)
    {
        var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    static bool Count(string name, string? value, int min, out int result, out string? error)
    {
        error = null;
        if (value != null && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out result) && result >= min) return true;
        result = 0;
        error = value == null ? $"{name} needs a number" : $"{name}: '{value}' is not a whole number of at least {min}";
        return false;
    }

    // The two start-up legs are run by the startup bench in child processes; they are not listed.
    static readonly string[] BenchNames = { "crowd", "play", "save", "startup", StartupBench.GameLeg, StartupBench.BareLeg };
    static readonly string[] CrowdKinds = { "creatures", "enemies" };

    static bool Choice(string name, string? value, string[] choices, out string result, out string? error)
    {
        result = value ?? "";
        error = value != null && Array.IndexOf(choices, value) >= 0 ? null : $"{name} needs one of: {string.Join(", ", choices[..Math.Min(choices.Length, 4)])}";
        return error == null;
    }

    static bool Url(string name, string? value, out string result, out string? error)
    {
        result = value ?? "";
        var ok = Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
        error = ok ? null : $"{name} needs an http or https address";
        return ok;
    }

    static readonly string[] AdsDemoKinds = Keykeepers.Content.Tools.AdsDemo.Kinds;

    static bool OneOf(string name, string? value, string[] allowed, out string result, out string? error)
    {
        result = value ?? "";
        error = value != null && Array.IndexOf(allowed, value) >= 0 ? null : $"{name} needs one of: {string.Join(", ", allowed)}";
        return error == null;
    }

    static bool Text(string name, string? value, out string result, out string? error)
    {
        result = value ?? "";
        error = string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal) ? $"{name} needs a path" : null;
        return error == null;
    }
}
