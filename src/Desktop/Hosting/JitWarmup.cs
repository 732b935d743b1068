using System.Reflection;
using System.Runtime.CompilerServices;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Compiles the game's and the engine's code on spare cores while the window opens, so the first
/// frame does not wait for the JIT method by method. Only what can be compiled without knowing
/// type arguments is prepared; whatever is missed is compiled on first use as always. A build
/// that compiled the code ahead of time (Release) leaves it nothing to do: there it does not start,
/// so its threads do not take cores from the window's creation.
/// </summary>
public static class JitWarmup
{
#if READY_TO_RUN
    static readonly bool Precompiled = true;
#else
    static readonly bool Precompiled = false;
#endif

    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                  BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts the work in the background and returns at once.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Precompiled) return;
        var types = new List<Type>();
        foreach (var assembly in assemblies)
        {
            try { types.AddRange(assembly.GetTypes()); }
            catch (ReflectionTypeLoadException e) { types.AddRange(e.Types.OfType<Type>()); }
        }
        var workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        for (var w = 0; w < workers; w++)
        {
            var worker = w;
            var thread = new Thread(() => Prepare(types, worker, workers)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "jit warm-up" };
            thread.Start();
        }
    }

    static void Prepare(List<Type> types, int worker, int workers)
    {
        for (var i = worker; i < types.Count; i += workers)
        {
            var type = types[i];
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or MissingMethodException or TypeLoadException or InvalidOperationException) { }
            }
        }
    }
}
