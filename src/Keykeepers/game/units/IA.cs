/*
 * Gives a unit its random build once and then steers it. Start finds the NavAgent and calls SetNav
 * for the draws; from then on Update passes the target's current position to the agent through
 * SetTarget. Without an agent the steering calls do nothing.
 */
using Keykeepers.Game.Core;
using Keykeepers.Platform.Navigation;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Units;

/// <summary>
/// Drives a unit's navigation agent: draws the unit's speed, size and avoidance radius once, and
/// sends the agent to <see cref="target"/> every frame, so a moving target is chased.
/// </summary>
public class IA : VelBehaviour
{
    public const float COLLAPSED_STOPPING_DISTANCE = 0f;
    public const float SPREAD_STOPPING_DISTANCE = 3.0f;

    public Transform? target;
    public float minSpeed = 2.0f;
    public float maxSpeed = 4.0f;
    public float minSize = 0.8f;
    public float maxSize = 1.2f;
    public float minRadius = 0.2f;
    public float maxRadius = 0.4f;
    NavAgent? _agent;

    protected override void Start()
    {
        _agent = GetComponent<NavAgent>();
        SetNav();
    }

    protected override void Update()
    {
        if (target != null) SetTarget();
    }

    /// <summary>
    /// The three draws happen in a fixed order, with or without an agent, so the agent's absence
    /// does not shift the engine's random sequence.
    /// </summary>
    public void SetNav()
    {
        var random = Engine.Random;
        var speed = random.Range(minSpeed, maxSpeed);
        if (_agent != null) _agent.Speed = speed;
        var s = random.Range(minSize, maxSize);
        Transform.LocalScale = new System.Numerics.Vector3(s);
        var sphere = GetComponent<SphereCollider>();
        // Multiplies the radius it finds, so a repeated call compounds: 0.5 at a size of 1.2 gives
        // 0.6.
        if (sphere != null) sphere.Radius *= s;
        var radius = random.Range(minRadius, maxRadius);
        if (_agent != null) _agent.Radius = radius;
    }

    public void SetTarget()
    {
        if (_agent == null || target == null) return;
        _agent.Enabled = true;
        _agent.SetDestination(target.Position);
    }

    /// <summary>
    /// Has no effect before Start has found the agent.
    /// </summary>
    public void SetCollapse(bool isCollapse)
    {
        if (_agent != null) _agent.StoppingDistance = isCollapse ? COLLAPSED_STOPPING_DISTANCE : SPREAD_STOPPING_DISTANCE;
    }
}
