using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Extensions;

/// <summary>Array shuffles and filtered copies. Shuffles draw from the engine's random source so a seeded run repeats.</summary>
public static class VelArrayExtensions
{
    /// <summary>Shuffles <paramref name="array"/> in place (Fisher–Yates) and returns it.</summary>
    public static T[] RandomSelf<T>(this T[] array, EngineRandom random)
    {
        for (var i = array.Length - 1; i >= 1; i--)
        {
            var k = random.Range(0, i + 1);
            (array[i], array[k]) = (array[k], array[i]);
        }
        return array;
    }

    /// <summary>A shuffled copy; <paramref name="array"/> is left as it was.</summary>
    public static T[] Random<T>(this T[] array, EngineRandom random) => ((T[])array.Clone()).RandomSelf(random);

    /// <summary>A copy without the element at <paramref name="index"/>; an index outside the array gives an unchanged copy.</summary>
    public static T[] RemoveAt<T>(this T[] array, int index)
    {
        if ((uint)index >= (uint)array.Length) return (T[])array.Clone();
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }

    /// <summary>The enabled behaviours, in order; missing entries are dropped too.</summary>
    public static T[] RemoveDisable<T>(this T[] array) where T : Behaviour
    {
        var kept = new List<T>(array.Length);
        foreach (var item in array)
            if (item != null && item.Enabled) kept.Add(item);
        return kept.ToArray();
    }
}
