/*
 * Runs the load command when --load is given, otherwise the backend until it shuts down.
 */
using Keykeepers.Backend;
using Keykeepers.Backend.Load;

if (LoadCommand.IsRequested(args)) return await LoadCommand.RunAsync(args, Console.Out);
await BackendApp.Build(args).RunAsync();
return 0;

public partial class Program;
