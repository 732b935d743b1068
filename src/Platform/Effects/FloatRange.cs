namespace Keykeepers.Platform.Effects;

/// <summary>A number drawn uniformly between two bounds for each particle; one number when they are equal.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public float Evaluate(float random) => Min + (Max - Min) * random;

    public static implicit operator FloatRange(float value) => new(value, value);
}
