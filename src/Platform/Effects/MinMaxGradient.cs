using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Effects;

public enum GradientMode { Color, Gradient, RandomBetweenTwoColors }

/// <summary>
/// A colour setting of a particle system: one constant colour, a gradient, or a random pick
/// between two colours (drawn once per particle).
/// </summary>
public readonly record struct MinMaxGradient
{
    public GradientMode Mode { get; }
    public Color ColorMin { get; }
    public Color ColorMax { get; }
    public Gradient? Gradient { get; }

    public MinMaxGradient(Color color)
    {
        Mode = GradientMode.Color;
        ColorMin = ColorMax = color;
    }

    public MinMaxGradient(Gradient gradient)
    {
        Mode = GradientMode.Gradient;
        ColorMin = ColorMax = Color.White;
        Gradient = gradient;
    }

    public MinMaxGradient(Color min, Color max)
    {
        Mode = GradientMode.RandomBetweenTwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    /// <summary>The constant colour; the upper colour of a random pair; a gradient's colour at its start.</summary>
    public Color Color => Mode == GradientMode.Gradient && Gradient != null ? Gradient.Evaluate(0f) : ColorMax;

    /// <summary>The colour at <paramref name="time"/> (0–1) for a particle whose own random number is <paramref name="random"/>.</summary>
    public Color Evaluate(float time, float random) => Mode switch
    {
        GradientMode.Gradient when Gradient != null => Gradient.Evaluate(time),
        GradientMode.RandomBetweenTwoColors => Color.Lerp(ColorMin, ColorMax, random),
        _ => ColorMax,
    };

    public static implicit operator MinMaxGradient(Color color) => new(color);
    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);
}
