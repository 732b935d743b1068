using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Units;

/// <summary>
/// Every footprint of a scene as packed state: where it lies, how it is turned, when it was laid
/// and what it looks like, in a ring in the order the prints were laid. All prints age by the
/// same frame time, so the oldest are always at the front: a frame only looks at the prints that
/// have faded, and takes them back from the front in the order they were laid. The renderer
/// reads the prints as instances (<see cref="IInstanceSource"/>), shrinking by age as they fade;
/// no print is a scene object.
/// </summary>
public sealed class FootprintField : IFrameSystem, IInstanceSource
{
    static readonly ServiceSlot<FootprintField> FieldSlot = new("footprints");

    readonly Engine _engine;
    Vector3[] _places = new Vector3[64];
    Quaternion[] _turns = new Quaternion[64];
    double[] _laidAt = new double[64];
    Footprint[] _looks = new Footprint[64];
    int _head;
    int _count;
    double _clock;

    FootprintField(Engine engine) => _engine = engine;

    /// <summary>The scene's field, made when the first print is laid.</summary>
    public static FootprintField Of(Engine engine)
    {
        var field = engine.Services.Get(FieldSlot);
        if (field != null) return field;
        field = new FootprintField(engine);
        engine.Services.Set(FieldSlot, field);
        engine.AddFrameSystem(field);
        Drawables.Of(engine).InstanceSources.Add(field);
        return field;
    }

    /// <summary>Prints lying now, fading ones included.</summary>
    public int Count => _count;

    /// <summary>Lays a print of <paramref name="look"/> its lift above <paramref name="step"/>, turned by <paramref name="yaw"/> degrees, full size.</summary>
    public void Lay(Footprint look, Vector3 step, float yaw)
    {
        if (!float.IsFinite(step.X) || !float.IsFinite(step.Y) || !float.IsFinite(step.Z) || !float.IsFinite(yaw)) return;
        if (_count == _places.Length) Grow();
        var at = Slot(_count);
        _places[at] = step + new Vector3(0f, look.Lift, 0f);
        _turns[at] = Rotations.Euler(0f, yaw, 0f);
        _laidAt[at] = _clock;
        _looks[at] = look;
        _count++;
    }

    /// <summary>The <paramref name="i"/>-th print lying, oldest first: where it lies, how it is turned, its age.</summary>
    public (Vector3 Place, Quaternion Turn, float Age, Footprint Look) this[int i]
    {
        get
        {
            if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
            var at = Slot(i);
            return (_places[at], _turns[at], (float)(_clock - _laidAt[at]), _looks[at]);
        }
    }

    /// <summary>Where the <paramref name="i"/>-th print is drawn: its size shrunk by its age, turned, in place.</summary>
    public Matrix4x4 DrawMatrixOf(int i)
    {
        var (place, turn, age, look) = this[i];
        return WorldOf(place, turn, look.Size * Footprint.FadeScale(age, _engine.Tweens.DefaultEase));
    }

    static Matrix4x4 WorldOf(Vector3 place, Quaternion turn, Vector3 size) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(place);

    public void AfterUpdate(float deltaTime)
    {
        _clock += deltaTime;
        while (_count > 0 && Footprint.Faded((float)(_clock - _laidAt[_head])))
        {
            _looks[_head] = null!;
            if (++_head == _places.Length) _head = 0;
            _count--;
        }
    }

    public void CollectInstances(List<MeshInstance> into)
    {
        var ease = _engine.Tweens.DefaultEase;
        for (var i = 0; i < _count; i++)
        {
            var at = Slot(i);
            var look = _looks[at];
            var scale = Footprint.FadeScale((float)(_clock - _laidAt[at]), ease);
            if (scale <= 0f) continue;
            into.Add(new MeshInstance(look.Mesh, look.Color, WorldOf(_places[at], _turns[at], look.Size * scale)));
        }
    }

    // The i-th print's slot (i below the ring's size): the ring is not a power of two long.
    int Slot(int i)
    {
        var at = _head + i;
        return at < _places.Length ? at : at - _places.Length;
    }

    /// <summary>
    /// Grows the ring by half, the prints kept in their order from slot 0. By half rather than
    /// doubling: the ring is the prints' biggest share of a crowd's memory, and it only grows
    /// while the number lying still rises, so the few extra copies come early and rarely.
    /// </summary>
    void Grow()
    {
        var size = _places.Length + _places.Length / 2;
        _places = Unroll(_places, size);
        _turns = Unroll(_turns, size);
        _laidAt = Unroll(_laidAt, size);
        _looks = Unroll(_looks, size);
        _head = 0;
    }

    T[] Unroll<T>(T[] ring, int size)
    {
        var grown = new T[size];
        // The old ring's own length: the place ring is already grown when the others are unrolled.
        var length = ring.Length;
        for (var i = 0; i < _count; i++)
        {
            var at = _head + i;
            grown[i] = ring[at < length ? at : at - length];
        }
        return grown;
    }
}
