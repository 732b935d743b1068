using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Keykeepers.Platform.Sdks;

namespace Keykeepers.Keykeepers.Tests;

/// <summary>
/// The assemblies stack in one order, engine core at the bottom: each may use only those below
/// it, so the SDK can ship without the game and the engine without the SDK. Checked on the
/// project files (what the build allows) and on the compiled assemblies (what the code uses).
/// The stand-ins of the outside SDKs sit above the SDK: they implement the interfaces it owns.
/// </summary>
public sealed partial class AssemblyLayersTests
{
    /// <summary>Lowest first; the backend stands apart and uses none of the others.</summary>
    static readonly string[] Layers = ["Platform", "Plexa", "Platform.Sdks", "Keykeepers", "Desktop"];

    static readonly Dictionary<string, string> AssemblyOfProject = new()
    {
        ["Platform"] = "Keykeepers.Platform",
        ["Platform.Sdks"] = "Keykeepers.Platform.Sdks",
        ["Plexa"] = "Plexa",
        ["Keykeepers"] = "Keykeepers",
        ["Desktop"] = "Keykeepers.Desktop",
        ["Backend"] = "Keykeepers.Backend",
    };

    [Fact]
    public void No_project_references_one_above_it_and_the_backend_references_none_of_ours()
    {
        var wrong = new List<string>();
        foreach (var project in AssemblyOfProject.Keys)
        {
            var file = Path.Combine(RepoRoot(), "src", project, project + ".csproj");
            var references = XDocument.Load(file).Descendants("ProjectReference")
                .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value)).ToList();
            foreach (var reference in references)
                if (!MayUse(project, reference)) wrong.Add($"{project} -> {reference}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void No_compiled_assembly_uses_one_above_it()
    {
        var wrong = new List<string>();
        foreach (var (project, name) in AssemblyOfProject)
        {
            var assembly = Assembly.Load(name);
            foreach (var used in assembly.GetReferencedAssemblies())
            {
                var usedProject = AssemblyOfProject.FirstOrDefault(p => p.Value == used.Name).Key;
                if (usedProject != null && !MayUse(project, usedProject)) wrong.Add($"{name} -> {used.Name}");
            }
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Neither the engine's core nor the SDK may even name a stand-in in a comment: they reach
    /// none of them, the SDK only the interfaces it owns, under which the host registers them.
    /// </summary>
    [Theory]
    [InlineData("Platform", "Keykeepers.Platform")]
    [InlineData("Plexa", "Plexa")]
    public void Neither_the_engine_core_nor_the_sdk_names_a_stand_in_type(string project, string assemblyName)
    {
        var standIns = typeof(OutsideSdks).Assembly.GetExportedTypes()
            .Where(t => !t.IsNested).Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        Assert.Contains("AdMediationSdk", standIns);
        var sources = Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src", project), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
        var named = new List<string>();
        foreach (var file in sources)
        {
            var text = File.ReadAllText(file);
            if (text.Contains("Sdks", StringComparison.Ordinal)) named.Add($"{Path.GetFileName(file)}: Sdks");
            foreach (Match word in Word().Matches(text))
                if (standIns.Contains(word.Value)) named.Add($"{Path.GetFileName(file)}: {word.Value}");
        }
        Assert.Empty(named.Distinct());
        Assert.DoesNotContain(Assembly.Load(assemblyName).GetReferencedAssemblies(), a => a.Name == "Keykeepers.Platform.Sdks");
    }

    static bool MayUse(string project, string reference)
    {
        if (project == "Backend") return false;
        var from = Array.IndexOf(Layers, project);
        var to = Array.IndexOf(Layers, reference);
        return to >= 0 && to < from;
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Keykeepers.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Keykeepers.slnx) is not above the test folder");
    }

    [GeneratedRegex(@"\b[A-Z]\w*\b")]
    private static partial Regex Word();
}
