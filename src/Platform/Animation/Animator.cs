using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Animation;

/// <summary>
/// An animation controller with named bool and float parameters. Our bodies are primitives, not
/// skinned meshes, so "animation" is a procedural <see cref="Pose"/>: a walk (bob and sway) while
/// the bool named <see cref="WalkParameter"/> is true, a fight (forward lunges) while
/// <see cref="FightParameter"/> is. Each motion fades in and out over 1 / <see cref="BlendSpeed"/> s
/// of game time. The template that places the animator names its parameters. Its motion is
/// packed in the scene's <see cref="AnimatorSet"/>, stepped after the late updates.
/// </summary>
public sealed class Animator : Behaviour
{
    // Parameters other than the walk's and the fight's, made at the first such one: a unit sets
    // only its walk (or fight), whose values live in the packed motion.
    Dictionary<string, bool>? _bools;
    Dictionary<string, float>? _floats;
    string _walkParameter = "";
    string _fightParameter = "";
    bool _walkValue;
    bool _fightValue;
    Action<bool>? _footDown;
    AnimatorSet? _set;
    // The motion's place in the set while attached; before that and once removed, its own copy.
    internal int Slot = -1;
    AnimatorSet.Motion[]? _own;

    ref AnimatorSet.Motion M
    {
        get
        {
            if (Slot >= 0) return ref _set!.At(Slot);
            _own ??= new[] { AnimatorSet.Motion.Rest };
            return ref _own[0];
        }
    }

    public string WalkParameter
    {
        get => _walkParameter;
        set => Rename(ref _walkParameter, ref _walkValue, value);
    }

    public string FightParameter
    {
        get => _fightParameter;
        set => Rename(ref _fightParameter, ref _fightValue, value);
    }

    /// <summary>Multiplies the pace of every motion; 0 holds the pose.</summary>
    public float Speed { get => M.Speed; set => M.Speed = value; }

    /// <summary>Motion weight gained or lost per second when a parameter flips.</summary>
    public float BlendSpeed { get => M.BlendSpeed; set => M.BlendSpeed = value; }

    public float WalkBobHeight { get => M.WalkBobHeight; set => M.WalkBobHeight = value; }
    public float WalkSwayDegrees { get => M.WalkSwayDegrees; set => M.WalkSwayDegrees = value; }
    public float WalkCyclesPerSecond { get => M.WalkCyclesPerSecond; set => M.WalkCyclesPerSecond = value; }
    public float FightLunge { get => M.FightLunge; set => M.FightLunge = value; }
    public float FightPitchDegrees { get => M.FightPitchDegrees; set => M.FightPitchDegrees = value; }
    public float FightPunchesPerSecond { get => M.FightPunchesPerSecond; set => M.FightPunchesPerSecond = value; }

    /// <summary>
    /// Raised after the updates when a foot of the walk cycle touches the ground (true: the left
    /// one, at the start of a cycle; false: the right one, half way), while the walk is mostly on.
    /// The walk's animation events hang here.
    /// </summary>
    public event Action<bool>? FootDown
    {
        add
        {
            _footDown += value;
            M.Listens = _footDown != null;
        }
        remove
        {
            _footDown -= value;
            M.Listens = _footDown != null;
        }
    }

    /// <summary>The pose for this frame, refreshed after the late updates.</summary>
    public AnimatorPose Pose => M.Pose;

    /// <summary>
    /// The pose carried into world space at the animator's current placement: a world matrix of
    /// anything below the animator, multiplied by this, is where it is drawn. Identity at rest.
    /// </summary>
    public Matrix4x4 WorldPose
    {
        get
        {
            var pose = Pose;
            if (pose == AnimatorPose.Identity) return Matrix4x4.Identity;
            // The pose lives in the animated root's space: take a world matrix into it, pose it, and put it back.
            var root = Transform.LocalToWorld;
            return Matrix4x4.Invert(root, out var toRoot) ? toRoot * pose.ToMatrix() * root : Matrix4x4.Identity;
        }
    }

    protected internal override void OnAttached()
    {
        // Attached right before the engine numbers the behaviour: the set's order is the order
        // the engine would have run the animators' own late updates in.
        _set = Engine.Animators;
        var start = _own?[0] ?? AnimatorSet.Motion.Rest;
        _own = null;
        Slot = _set.Add(this, start);
    }

    protected internal override void OnDetached()
    {
        if (Slot < 0) return;
        // The last pose stays readable after the animator is gone.
        _own = new[] { M };
        _own[0].Started = false;
        _own[0].CallbacksOn = false;
        _set!.Remove(Slot);
        Slot = -1;
    }

    protected override void Awake()
    {
        // Renderers below keep the animator they found; one coming or going makes them look again.
        Engine.OnHierarchyChanged();
        // Units spawned together should not bob in lockstep; the phase comes from the object, not
        // the engine's random source, so animation never shifts the game's random numbers.
        ref var m = ref M;
        m.WalkPhase = AnimatorSet.Motion.Wrap(SceneObject.Id * 0.618034f);
        m.FightPhase = AnimatorSet.Motion.Wrap(SceneObject.Id * 0.381966f);
    }

    protected override void OnEnable() => M.CallbacksOn = true;

    protected override void Start() => M.Started = true;

    protected override void OnDisable() => M.CallbacksOn = false;

    protected override void OnDestroy() => Engine.OnHierarchyChanged();

    internal void RaiseFootDown(bool left) => _footDown?.Invoke(left);

    public void SetBool(string name, bool value)
    {
        // Units set their walk every physics step, mostly to what it already is: the walk's and
        // the fight's values live beside the motion, so an unchanged walk or fight costs a compare.
        var named = false;
        if (name == _walkParameter)
        {
            named = true;
            if (_walkValue == value && (name != _fightParameter || _fightValue == value)) return;
            _walkValue = value;
        }
        if (name == _fightParameter)
        {
            named = true;
            _fightValue = value;
        }
        if (named) Refresh();
        else Store(name, value);
    }

    /// <summary>False for a parameter never set.</summary>
    public bool GetBool(string name) =>
        name == _walkParameter ? _walkValue : name == _fightParameter ? _fightValue : Lookup(name);

    public void SetFloat(string name, float value) => (_floats ??= new Dictionary<string, float>())[name] = value;

    public float GetFloat(string name) => _floats != null && _floats.TryGetValue(name, out var value) ? value : 0f;

    void Refresh()
    {
        ref var m = ref M;
        m.WalkOn = _walkParameter.Length > 0 && _walkValue;
        m.FightOn = _fightParameter.Length > 0 && _fightValue;
    }

    bool Lookup(string name)
    {
        if (name == _walkParameter) return _walkValue;
        if (name == _fightParameter) return _fightValue;
        return _bools != null && _bools.TryGetValue(name, out var value) && value;
    }

    void Rename(ref string parameter, ref bool parameterValue, string? name)
    {
        name ??= "";
        if (name == parameter) return;
        var on = Lookup(name);
        Keep(parameter, parameterValue, name);
        parameter = name;
        parameterValue = on;
        Refresh();
    }

    // A parameter that stops being the walk's or the fight's goes back to the table (unless the
    // other motion still names it, or the new one is the same name).
    void Keep(string old, bool value, string replacement)
    {
        if (old == replacement) return;
        if (old == _walkParameter && old == _fightParameter) return;
        Store(old, value);
    }

    void Store(string name, bool value)
    {
        if (value) (_bools ??= new Dictionary<string, bool>())[name] = true;
        else _bools?.Remove(name);
    }
}
