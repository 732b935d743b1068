using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Tools;

/// <summary>A point that circles its centre at a steady speed: something for a bench crowd to chase.</summary>
public sealed class CrowdGoal : Behaviour
{
    public Vector3 center;
    public float radius = 4f;
    public float speed = 3f;
    public float angle;

    protected override void Update()
    {
        angle += speed / radius * Time.DeltaTime;
        Transform.Position = center + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }
}
