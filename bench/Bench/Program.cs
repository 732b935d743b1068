/*
 * Returns the exit code of `crowd-ratio`; other arguments go to BenchmarkDotNet, then 0.
 */
using BenchmarkDotNet.Running;
using Keykeepers.Bench;

if (args.Length > 0 && args[0] == "crowd-ratio") return CrowdRatio.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
