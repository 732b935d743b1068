using System.Globalization;
using System.Text;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// A fingerprint of the scene: 64-bit FNV-1a over every object's name, active flag and world
/// position rounded to millimetres, roots and children in scene order. Two runs that end in
/// the same state give the same hash; float noise below a millimetre does not count. A pool's
/// object (effects, keys) and the copies parked under it do not count: they take no part in the
/// game, and a run with pools ends in the same state as one that makes every copy afresh.
/// </summary>
public static class StateHash
{
    const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    public static string Of(Engine engine)
    {
        var hash = Offset;
        var roots = engine.Roots;
        for (var i = 0; i < roots.Count; i++) hash = Add(hash, roots[i]);
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    static ulong Add(ulong hash, SceneObject obj)
    {
        if (obj.GetComponent<IObjectPool>() != null) return hash;
        foreach (var b in Encoding.UTF8.GetBytes(obj.Name)) hash = Byte(hash, b);
        hash = Byte(hash, obj.ActiveSelf ? (byte)1 : (byte)0);
        var p = obj.Transform.Position;
        hash = Int(hash, Millimetres(p.X));
        hash = Int(hash, Millimetres(p.Y));
        hash = Int(hash, Millimetres(p.Z));
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) hash = Add(hash, children[i].SceneObject);
        return hash;
    }

    static int Millimetres(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * 1000f), int.MinValue, int.MaxValue) : int.MinValue;

    static ulong Int(ulong hash, int v)
    {
        for (var s = 0; s < 32; s += 8) hash = Byte(hash, (byte)(v >> s));
        return hash;
    }

    static ulong Byte(ulong hash, byte b) => (hash ^ b) * Prime;
}
