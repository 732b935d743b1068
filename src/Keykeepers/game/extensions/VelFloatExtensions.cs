using System.Globalization;

namespace Keykeepers.Game.Extensions;

public static class VelFloatExtensions
{
    /// <summary>
    /// Whole seconds as "mm:ss" (minutes not wrapped: 3600 gives "60:00"). A negative time carries
    /// one sign in front ("-00:05"), rather than a sign inside each field.
    /// </summary>
    public static string ToStringTime(this float seconds)
    {
        var s = (int)seconds;
        var sign = s < 0 ? "-" : "";
        var magnitude = Math.Abs((long)s);
        return string.Format(CultureInfo.InvariantCulture, "{0}{1:00}:{2:00}", sign, magnitude / 60, magnitude % 60);
    }
}
