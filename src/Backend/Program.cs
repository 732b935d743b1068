var builder = WebApplication.CreateBuilder(args);
var app = builder.Build();
app.MapGet("/", () => "Keykeepers backend");
app.Run();

public partial class Program;
