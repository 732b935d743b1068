using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Animation;

/// <summary>
/// An animation controller with named bool and float parameters. Our bodies are primitives, not
/// skinned meshes, so "animation" is a procedural <see cref="Pose"/>: a walk (bob and sway) while
/// the bool named <see cref="WalkParameter"/> is true, a fight (forward lunges) while
/// <see cref="FightParameter"/> is. Each motion fades in and out over 1 / <see cref="BlendSpeed"/> s
/// of game time. The template that places the animator names its parameters.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, bool> _bools = new();
    readonly Dictionary<string, float> _floats = new();
    float _walkWeight;
    float _fightWeight;
    float _walkPhase;
    float _fightPhase;

    // The two parameters' values are kept beside the table: the pose reads them every frame.
    string _walkParameter = "";
    string _fightParameter = "";
    bool _walkOn;
    bool _fightOn;

    public string WalkParameter
    {
        get => _walkParameter;
        set
        {
            _walkParameter = value ?? "";
            _walkOn = GetBool(_walkParameter);
        }
    }

    public string FightParameter
    {
        get => _fightParameter;
        set
        {
            _fightParameter = value ?? "";
            _fightOn = GetBool(_fightParameter);
        }
    }

    /// <summary>Multiplies the pace of every motion; 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Motion weight gained or lost per second when a parameter flips.</summary>
    public float BlendSpeed { get; set; } = 8f;

    public float WalkBobHeight { get; set; } = 0.08f;
    public float WalkSwayDegrees { get; set; } = 6f;
    public float WalkCyclesPerSecond { get; set; } = 2f;
    public float FightLunge { get; set; } = 0.2f;
    public float FightPitchDegrees { get; set; } = 12f;
    public float FightPunchesPerSecond { get; set; } = 2f;

    /// <summary>
    /// Raised after the updates when a foot of the walk cycle touches the ground (true: the left
    /// one, at the start of a cycle; false: the right one, half way), while the walk is mostly on.
    /// The walk's animation events hang here.
    /// </summary>
    public event Action<bool>? FootDown;

    /// <summary>The pose for this frame, refreshed after the updates (LateUpdate).</summary>
    public AnimatorPose Pose { get; private set; } = AnimatorPose.Identity;

    /// <summary>
    /// The pose carried into world space at the animator's current placement: a world matrix of
    /// anything below the animator, multiplied by this, is where it is drawn. Identity at rest.
    /// </summary>
    public Matrix4x4 WorldPose
    {
        get
        {
            if (Pose == AnimatorPose.Identity) return Matrix4x4.Identity;
            // The pose lives in the animated root's space: take a world matrix into it, pose it, and put it back.
            var root = Transform.LocalToWorld;
            return Matrix4x4.Invert(root, out var toRoot) ? toRoot * Pose.ToMatrix() * root : Matrix4x4.Identity;
        }
    }

    protected override void Awake()
    {
        // Renderers below keep the animator they found; one coming or going makes them look again.
        Engine.OnHierarchyChanged();
        // Units spawned together should not bob in lockstep; the phase comes from the object, not
        // the engine's random source, so animation never shifts the game's random numbers.
        _walkPhase = Wrap(SceneObject.Id * 0.618034f);
        _fightPhase = Wrap(SceneObject.Id * 0.381966f);
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime * Speed;
        _walkWeight = Approach(_walkWeight, IsOn(_walkParameter, _walkOn), BlendSpeed * dt);
        _fightWeight = Approach(_fightWeight, IsOn(_fightParameter, _fightOn), BlendSpeed * dt);
        var before = _walkPhase;
        _walkPhase = Wrap(_walkPhase + dt * WalkCyclesPerSecond);
        _fightPhase = Wrap(_fightPhase + dt * FightPunchesPerSecond);
        Pose = Compose();
        if (_walkWeight > 0.5f && FootDown != null) RaiseFootDown(before, _walkPhase);
    }

    protected override void OnDestroy() => Engine.OnHierarchyChanged();

    public void SetBool(string name, bool value)
    {
        // Units set their walk every physics step, mostly to what it already is: the field beside
        // the table always reads as the table does, so an unchanged walk or fight needs no lookup.
        if (name == _walkParameter)
        {
            if (_walkOn == value) return;
            _walkOn = value;
            if (name == _fightParameter) _fightOn = value;
        }
        else if (name == _fightParameter)
        {
            if (_fightOn == value) return;
            _fightOn = value;
        }
        _bools[name] = value;
    }

    /// <summary>False for a parameter never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var value) && value;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    AnimatorPose Compose()
    {
        if (_walkWeight == 0f && _fightWeight == 0f) return AnimatorPose.Identity;
        var step = MathF.Sin(2f * MathF.PI * _walkPhase);
        var punch = MathF.Max(0f, MathF.Sin(2f * MathF.PI * _fightPhase));
        punch *= punch;
        var offset = new Vector3(0f, _walkWeight * WalkBobHeight * MathF.Abs(step), _fightWeight * FightLunge * punch);
        var rotation = Rotations.Euler(_fightWeight * FightPitchDegrees * punch, 0f, _walkWeight * WalkSwayDegrees * step);
        return new AnimatorPose(offset, rotation, Vector3.One);
    }

    void RaiseFootDown(float before, float after)
    {
        if (after < before) FootDown!(true);
        else if (before < 0.5f && after >= 0.5f) FootDown!(false);
    }

    static float IsOn(string parameter, bool on) => parameter.Length > 0 && on ? 1f : 0f;

    static float Approach(float value, float target, float maxStep) =>
        value < target ? MathF.Min(value + maxStep, target) : MathF.Max(value - maxStep, target);

    static float Wrap(float phase) => phase - MathF.Floor(phase);
}
