using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Load;

if (LoadCommand.IsRequested(args)) return await LoadCommand.RunAsync(args, Console.Out);
return await BackendStart.RunAsync(args, Console.Error);

public partial class Program;
