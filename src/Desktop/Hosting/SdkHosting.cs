using Keykeepers.Sdk.Services;

namespace Keykeepers.Desktop.Hosting;

/// <summary>Points the SDK at the backend the command line names, before any scene exists.</summary>
public static class SdkHosting
{
    public static void Apply(DesktopOptions options)
    {
        if (options.Development) RequestManager.DEV_MODE = true;
        if (options.Backend != null && !RequestManager.UseBackend(options.Backend))
            Console.Error.WriteLine($"Keykeepers.Desktop: --backend '{options.Backend}' is not a usable address; using the configured one.");
    }
}
