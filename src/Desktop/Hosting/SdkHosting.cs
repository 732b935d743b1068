using Plexa.Core;
using Plexa.Services;

namespace Keykeepers.Desktop.Hosting;

/// <summary>What the command line asks of the SDK, handed to the scene when it is built.</summary>
public static class SdkHosting
{
    public static SdkOptions For(DesktopOptions options)
    {
        var backend = options.Backend;
        if (backend != null && RequestManager.NormaliseBase(backend) == null)
        {
            Console.Error.WriteLine("Keykeepers.Desktop: --backend is not a usable http(s) address; using the configured one.");
            backend = null;
        }
        return new SdkOptions { Development = options.Development, Backend = backend };
    }
}
