using Keykeepers.Content;
using Keykeepers.Desktop.Hosting;

namespace Keykeepers.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Keykeepers.Desktop: {error}. Try --help.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        var report = options.Headless
            ? HeadlessRunner.Run(options, MainScene.Build)
            : WindowHost.Run(options, MainScene.Build);
        if (report == null) return 1;
        if (options.Report) Console.WriteLine(ReportWriter.ToJsonLine(report));
        return 0;
    }
}
