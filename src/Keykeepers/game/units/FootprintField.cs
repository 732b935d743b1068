using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Game.Units;

/// <summary>
/// Every footprint of a scene, aged in one pass after the updates. The state lives in parallel
/// arrays in the order the prints were made, the order their own updates used to run in, so a
/// frame walks a few packed arrays and touches a print only when it has faded. A fading print's
/// shape is drawn shrinking by its age (the field is its renderer's draw scale), read when it is
/// drawn, instead of being rescaled frame by frame: its transform keeps the print's size. Prints
/// that finish in one frame go back to their units in the order they were made.
/// </summary>
public sealed class FootprintField : IFrameSystem, IDrawScale
{
    static readonly ServiceSlot<FootprintField> FieldSlot = new("footprints");
    const byte Laid = 1;
    const byte Live = 2;

    readonly Engine _engine;
    Footprint?[] _prints = new Footprint?[64];
    MeshRenderer?[] _shapes = new MeshRenderer?[64];
    float[] _ages = new float[64];
    byte[] _flags = new byte[64];
    int _count;
    int _holes;

    FootprintField(Engine engine) => _engine = engine;

    /// <summary>The scene's field, made when its first print wakes.</summary>
    public static FootprintField Of(Engine engine)
    {
        var field = engine.Services.Get(FieldSlot);
        if (field != null) return field;
        field = new FootprintField(engine);
        engine.Services.Set(FieldSlot, field);
        engine.AddFrameSystem(field);
        return field;
    }

    /// <summary>Prints the field holds, lying or spare.</summary>
    public int Count => _count - _holes;

    internal void Add(Footprint print)
    {
        if (_count == _prints.Length) Grow();
        print.Slot = _count;
        _prints[_count] = print;
        _shapes[_count] = null;
        _ages[_count] = 0f;
        _flags[_count] = 0;
        _count++;
    }

    internal void Remove(Footprint print)
    {
        var slot = print.Slot;
        if (slot < 0 || slot >= _count || _prints[slot] != print) return;
        _prints[slot] = null;
        _shapes[slot]?.ScaleBy(null, 0);
        _shapes[slot] = null;
        _flags[slot] = 0;
        print.Slot = -1;
        _holes++;
    }

    internal void Lay(Footprint print, MeshRenderer? shape)
    {
        var slot = print.Slot;
        if (slot < 0) return;
        if (_shapes[slot] != shape)
        {
            _shapes[slot]?.ScaleBy(null, 0);
            shape?.ScaleBy(this, slot);
            _shapes[slot] = shape;
        }
        _ages[slot] = 0f;
        _flags[slot] |= Laid;
    }

    internal void SetLive(Footprint print, bool live)
    {
        var slot = print.Slot;
        if (slot < 0) return;
        if (live) _flags[slot] |= Live;
        else _flags[slot] &= unchecked((byte)~Live);
    }

    internal float AgeOf(Footprint print) => print.Slot >= 0 && (_flags[print.Slot] & Laid) != 0 ? _ages[print.Slot] : 0f;

    /// <summary>How big a print's shape is drawn: full size while it lies, shrinking with the engine's ease as it fades.</summary>
    public float DrawScaleOf(int slot)
    {
        if ((uint)slot >= (uint)_count || (_flags[slot] & Laid) == 0) return 1f;
        return Footprint.FadeScale(_ages[slot], _engine.Tweens.DefaultEase);
    }

    public void AfterUpdate(float deltaTime)
    {
        if (_holes > 64 && _holes * 2 > _count) Compact();
        var flags = _flags;
        var ages = _ages;
        for (var i = 0; i < _count; i++)
        {
            if (flags[i] != (Laid | Live)) continue;
            var age = ages[i] += deltaTime;
            if (!Footprint.Faded(age)) continue;
            flags[i] &= unchecked((byte)~Laid);
            try { _prints[i]!.Finish(); }
            catch (Exception e) { _engine.ReportException(e, _prints[i]); }
        }
    }

    /// <summary>Closes the holes destroyed prints left, keeping the order.</summary>
    void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var print = _prints[i];
            if (print == null) continue;
            print.Slot = kept;
            _prints[kept] = print;
            _shapes[kept] = _shapes[i];
            _shapes[kept]?.ScaleBy(this, kept);
            _ages[kept] = _ages[i];
            _flags[kept] = _flags[i];
            kept++;
        }
        Array.Clear(_prints, kept, _count - kept);
        Array.Clear(_shapes, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }

    void Grow()
    {
        var size = _prints.Length * 2;
        Array.Resize(ref _prints, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _ages, size);
        Array.Resize(ref _flags, size);
    }
}
