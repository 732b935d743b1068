/*
 * Picks one mode from the arguments, the first match winning, and returns its result as the exit
 * code; BackendStart runs otherwise.
 */
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Load;

if (args.Contains(BenchCommand.Flag)) return await BenchCommand.RunAsync(args, Console.Out, Console.Error);
if (args.Contains(SeedOptions.Flag)) return await SeedHistory.RunAsync(args, Console.Out, Console.Error);
if (LoadCommand.IsRequested(args)) return await LoadCommand.RunAsync(args, Console.Out);
return await BackendStart.RunAsync(args, Console.Error);

public partial class Program;
