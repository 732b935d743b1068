using Keykeepers.Backend;

await BackendApp.Build(args).RunAsync();

public partial class Program;
