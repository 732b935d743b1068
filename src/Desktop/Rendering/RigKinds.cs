using System.Runtime.InteropServices;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The kinds of unit met so far. A set of pieces becomes a kind only once it has been seen on
/// <see cref="StableFrames"/> different frames, so a unit in the middle of a change (growing in,
/// a flash of colour) is drawn piece by piece instead of leaving a merged mesh behind for every
/// in-between look. At most <see cref="MaxKinds"/> kinds are kept.
/// </summary>
public sealed class RigKinds
{
    public const int StableFrames = 8;
    public const int MaxKinds = 128;
    const int MaxPending = 1024;

    readonly Dictionary<int, RigKind> _byHash = new();
    readonly Dictionary<int, (int Frames, int LastFrame)> _pending = new();

    public int Count { get; private set; }

    public static int HashOf(ReadOnlySpan<RigPiece> pieces)
    {
        var hash = new HashCode();
        hash.AddBytes(MemoryMarshal.AsBytes(pieces));
        return hash.ToHashCode();
    }

    /// <summary>The kind of exactly these pieces, or null when there is none (yet).</summary>
    public RigKind? Find(ReadOnlySpan<RigPiece> pieces) => Find(pieces, HashOf(pieces));

    /// <summary>
    /// The kind of these pieces; one is made the <see cref="StableFrames"/>th distinct frame they
    /// are seen on (<paramref name="frame"/> counts frames), while there is room.
    /// </summary>
    public RigKind? FindOrAdopt(ReadOnlySpan<RigPiece> pieces, int frame) => FindOrAdopt(pieces, HashOf(pieces), frame);

    internal RigKind? Find(ReadOnlySpan<RigPiece> pieces, int hash)
    {
        for (var kind = _byHash.GetValueOrDefault(hash); kind != null; kind = kind.Next)
            if (kind.Matches(pieces)) return kind;
        return null;
    }

    internal RigKind? FindOrAdopt(ReadOnlySpan<RigPiece> pieces, int hash, int frame)
    {
        var found = Find(pieces, hash);
        if (found != null || Count >= MaxKinds || pieces.Length == 0) return found;
        // Pieces hashing alike share a count: a collision only makes a kind a little sooner.
        _pending.TryGetValue(hash, out var seen);
        if (seen.Frames > 0 && seen.LastFrame == frame) return null;
        seen = (seen.Frames + 1, frame);
        if (seen.Frames < StableFrames)
        {
            if (_pending.Count >= MaxPending) _pending.Clear();
            _pending[hash] = seen;
            return null;
        }
        _pending.Remove(hash);
        var kind = new RigKind(pieces) { Next = _byHash.GetValueOrDefault(hash) };
        _byHash[hash] = kind;
        Count++;
        return kind;
    }
}
