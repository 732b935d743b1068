using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Rendering;

/// <summary>
/// What a scene has to draw, listed by the components themselves as they are attached and
/// detached (renderers, unit looks, cameras, lights, billboard and instance sources), in the order they were
/// attached: a renderer goes over these lists each frame instead of walking every scene object.
/// Whether each is active this frame is for the reader to ask. Kept in the engine's services.
/// </summary>
public sealed class Drawables
{
    static readonly ServiceSlot<Drawables> Slot = new("drawables");

    public AttachedList<MeshRenderer> Renderers { get; } = new();
    public AttachedList<UnitLook> Looks { get; } = new();
    public AttachedList<Camera> Cameras { get; } = new();
    public AttachedList<Light> Lights { get; } = new();
    public AttachedList<IBillboardSource> BillboardSources { get; } = new();
    public AttachedList<IInstanceSource> InstanceSources { get; } = new();

    /// <summary>The scene's lists, made when the first drawable is attached.</summary>
    public static Drawables Of(Engine engine)
    {
        var drawables = engine.Services.Get(Slot);
        if (drawables != null) return drawables;
        drawables = new Drawables();
        engine.Services.Set(Slot, drawables);
        return drawables;
    }
}

/// <summary>
/// An item that keeps its own place in the one <see cref="AttachedList{T}"/> it is listed in,
/// so the list needs no table from items to places (a unit's look would otherwise cost a table
/// entry each). -1 while not listed.
/// </summary>
public interface IAttachedSlot
{
    int AttachedSlot { get; set; }
}

/// <summary>
/// Items in the order they were added; a removed one leaves a hole (null) that is closed up,
/// keeping the order, once holes are a good share of the list. Readers skip the holes. An item
/// that is an <see cref="IAttachedSlot"/> keeps its place itself (it must be in no other list);
/// any other is found through a table.
/// </summary>
public sealed class AttachedList<T> where T : class
{
    readonly List<T?> _items = new();
    readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    int _holes;

    /// <summary>Slots to read, holes included.</summary>
    public int Count => _items.Count;

    /// <summary>The item in slot <paramref name="i"/>, or null for a hole.</summary>
    public T? this[int i] => _items[i];

    public int Live => _items.Count - _holes;

    public void Add(T item)
    {
        if (item is IAttachedSlot slotted)
        {
            if (Holds(slotted, item)) return;
            slotted.AttachedSlot = _items.Count;
        }
        else if (!_index.TryAdd(item, _items.Count)) return;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int at;
        if (item is IAttachedSlot slotted)
        {
            if (!Holds(slotted, item)) return;
            at = slotted.AttachedSlot;
            slotted.AttachedSlot = -1;
        }
        else if (!_index.Remove(item, out at)) return;
        _items[at] = null;
        _holes++;
        if (_holes > 64 && _holes * 2 > _items.Count) Compact();
    }

    bool Holds(IAttachedSlot slotted, T item)
    {
        var at = slotted.AttachedSlot;
        return at >= 0 && at < _items.Count && ReferenceEquals(_items[at], item);
    }

    void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item == null) continue;
            _items[kept] = item;
            if (item is IAttachedSlot slotted) slotted.AttachedSlot = kept;
            else _index[item] = kept;
            kept++;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _holes = 0;
    }
}
