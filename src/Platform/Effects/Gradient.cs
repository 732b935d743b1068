using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Effects;

/// <summary>A colour key of a <see cref="Gradient"/>: RGB at a time in [0, 1] (its alpha is unused).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha key of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// Colour and alpha keyed separately over [0, 1] and blended linearly between keys; before the
/// first key and after the last the nearest key holds. The key arrays handed out are copies:
/// change a gradient through <see cref="SetKeys"/> or the key setters.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] _colorKeys = [];
    GradientAlphaKey[] _alphaKeys = [];

    /// <summary>Opaque white all along.</summary>
    public Gradient() : this([new(Color.White, 0f), new(Color.White, 1f)], [new(1f, 0f), new(1f, 1f)]) { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => SetKeys(value, _alphaKeys);
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => SetKeys(_colorKeys, value);
    }

    /// <summary>Copies the keys in order of time; an empty set of keys means white, or opaque.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        _colorKeys = colorKeys.Length == 0 ? [new(Color.White, 0f)] : (GradientColorKey[])colorKeys.Clone();
        _alphaKeys = alphaKeys.Length == 0 ? [new(1f, 0f)] : (GradientAlphaKey[])alphaKeys.Clone();
        SortByTime(_colorKeys, static k => k.Time);
        SortByTime(_alphaKeys, static k => k.Time);
    }

    public Color Evaluate(float time)
    {
        var rgb = EvaluateColor(time);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(time));
    }

    Color EvaluateColor(float time)
    {
        var keys = _colorKeys;
        if (time <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var span = keys[i].Time - keys[i - 1].Time;
            return Color.Lerp(keys[i - 1].Color, keys[i].Color, span <= 0f ? 1f : (time - keys[i - 1].Time) / span);
        }
        return keys[^1].Color;
    }

    float EvaluateAlpha(float time)
    {
        var keys = _alphaKeys;
        if (time <= keys[0].Time) return keys[0].Alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var span = keys[i].Time - keys[i - 1].Time;
            var f = span <= 0f ? 1f : (time - keys[i - 1].Time) / span;
            return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * f;
        }
        return keys[^1].Alpha;
    }

    /// <summary>Insertion sort: a handful of keys, and keys at equal times keep their order.</summary>
    static void SortByTime<T>(T[] keys, Func<T, float> time)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var j = i - 1;
            while (j >= 0 && time(keys[j]) > time(key))
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
