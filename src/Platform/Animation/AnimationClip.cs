using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Platform.Animation;

/// <summary>
/// A named clip: a duration and a function that poses the player's hierarchy at a normalised time
/// in [0, 1]. Clips are absolute: sampling at 1 always gives the final pose, whatever came before.
/// </summary>
public sealed class AnimationClip
{
    readonly Action<Transform, float> _sample;

    public string Name { get; }
    public float Duration { get; }

    public AnimationClip(string name, float duration, Action<Transform, float> sample)
    {
        Name = name;
        Duration = MathF.Max(duration, 0f);
        _sample = sample;
    }

    /// <summary>Poses <paramref name="root"/> (the clip player's transform) at <paramref name="normalizedTime"/>.</summary>
    public void Sample(Transform root, float normalizedTime) => _sample(root, normalizedTime);

    /// <summary>
    /// Swings the child at <paramref name="hingePath"/> ("Door/Hinge", names separated by '/';
    /// empty for the root) about its local Y from one angle to another: a door opening or closing.
    /// </summary>
    public static AnimationClip HingeY(string name, string hingePath, float fromDegrees, float toDegrees, float duration,
        Ease ease = Ease.InOutSine)
    {
        var path = hingePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return new AnimationClip(name, duration, (root, t) =>
        {
            var hinge = Resolve(root, path);
            if (hinge == null) return;
            var e = t >= 1f ? 1f : Easing.Evaluate(ease, t);
            hinge.LocalRotation = Rotations.Euler(0f, fromDegrees + (toDegrees - fromDegrees) * e, 0f);
        });
    }

    static Transform? Resolve(Transform root, string[] path)
    {
        var t = root;
        for (var i = 0; i < path.Length && t != null; i++) t = t.Find(path[i]);
        return t;
    }
}
