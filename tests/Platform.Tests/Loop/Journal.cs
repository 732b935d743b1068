using System.Runtime.CompilerServices;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Loop;

/// <summary>What the behaviours of one engine did, in order; each engine has its own, so tests may run in parallel.</summary>
internal static class Journal
{
    static readonly ConditionalWeakTable<Engine, List<string>> Entries = new();

    public static List<string> Of(Engine engine) => Entries.GetOrCreateValue(engine);

    public static void Write(Component c, string what) => Of(c.Engine).Add($"{c.Name}.{what}");

    public static Engine NewEngine() => new(new EngineOptions { LogToConsole = false });
}

/// <summary>Writes every lifecycle moment to the journal as "name.moment".</summary>
internal class Recorder : Behaviour
{
    protected override void Awake() => Journal.Write(this, "awake");
    protected override void OnEnable() => Journal.Write(this, "enable");
    protected override void Start() => Journal.Write(this, "start");
    protected override void FixedUpdate() => Journal.Write(this, "fixed");
    protected override void Update() => Journal.Write(this, "update");
    protected override void LateUpdate() => Journal.Write(this, "late");
    protected override void OnDisable() => Journal.Write(this, "disable");
    protected override void OnDestroy() => Journal.Write(this, "destroy");
}
