using Keykeepers.Game.Core;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Units;

/// <summary>
/// Leaves footprints: the walk cycle calls the two steps when a foot touches the ground. Prints
/// that have faded come back here and are laid again, so a walk makes no new objects once the
/// first few prints exist. The prints lying on the ground age here, in the order they were laid:
/// all age alike, so they fade and come back in that order too.
/// </summary>
public class AnimationEvent : VelBehaviour
{
    public Transform? leftFoot;
    public Transform? rightFoot;
    public Prefab? footprintTemplate;
    readonly Stack<Footprint> _spare = new(16);
    // A ring of the laid prints, oldest at _head; its length stays a power of two.
    LaidPrint[] _laid = new LaidPrint[16];
    int _head;
    int _count;

    struct LaidPrint
    {
        public Footprint Print;
        public float Age;
    }

    public int SpareFootprints => _spare.Count;

    public void LeftFootstep() => SpawnFootprint(leftFoot);

    public void RightFootstep() => SpawnFootprint(rightFoot);

    /// <summary>A print under <paramref name="trs"/>, flat on the ground, turned like the unit.</summary>
    public void SpawnFootprint(Transform? trs)
    {
        if (trs == null || footprintTemplate == null) return;
        var print = _spare.Count > 0 ? _spare.Pop() : Instantiate(footprintTemplate).GetComponent<Footprint>();
        if (print == null) return;
        print.owner = this;
        print.Lay(trs.Position, Transform.EulerAngles.Y);
        Enqueue(print);
    }

    /// <summary>Age of a print this unit laid and has not taken back yet; 0 for any other.</summary>
    internal float AgeOf(Footprint print)
    {
        var mask = _laid.Length - 1;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _laid[(_head + i) & mask];
            if (e.Print == print) return e.Age;
        }
        return 0f;
    }

    protected override void Update()
    {
        if (_count == 0) return;
        var dt = Time.DeltaTime;
        var mask = _laid.Length - 1;
        for (var i = 0; i < _count; i++) _laid[(_head + i) & mask].Age += dt;
        // The oldest first: those done with lying fade, and those faded out are taken back.
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _laid[(_head + i) & mask];
            if (e.Age < Footprint.LIFETIME) break;
            var print = e.Print;
            if (print.IsDestroyed ? e.Age < Footprint.LIFETIME + Footprint.FADE_DURATION : !print.Fade(e.Age)) continue;
            // Faded out: it is the oldest left, as every older one went before it.
            e = default;
            _head = (_head + 1) & mask;
            _count--;
            i--;
            if (!print.IsDestroyed) Return(print);
        }
    }

    /// <summary>Takes back a print that has faded.</summary>
    internal void Return(Footprint print)
    {
        print.SceneObject.SetActive(false);
        _spare.Push(print);
    }

    protected override void OnDestroyNotQuitting()
    {
        while (_spare.Count > 0) Destroy(_spare.Pop().SceneObject);
        // Prints still on the ground fade out by themselves.
        var mask = _laid.Length - 1;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _laid[(_head + i) & mask];
            if (e.Print.IsDestroyed) continue;
            e.Print.owner = null;
            var orphan = e.Print.SceneObject.AddComponent<OrphanFootprint>();
            orphan.print = e.Print;
            orphan.age = e.Age;
        }
        _count = 0;
    }

    void Enqueue(Footprint print)
    {
        if (_count == _laid.Length)
        {
            var grown = new LaidPrint[_laid.Length * 2];
            for (var i = 0; i < _count; i++) grown[i] = _laid[(_head + i) & (_laid.Length - 1)];
            _laid = grown;
            _head = 0;
        }
        _laid[(_head + _count) & (_laid.Length - 1)] = new LaidPrint { Print = print, Age = 0f };
        _count++;
    }
}
