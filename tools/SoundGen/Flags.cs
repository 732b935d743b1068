/*
 * Turns colour functions into finished pixel arrays, one for each language code. All hands Draw a
 * function that gives the 0xRRGGBB colour at a point; Draw calls it sixteen times per pixel and
 * averages the answers. Plain stripes are written inline, while the richer flags have a method
 * that tests shapes from the topmost layer down and returns at the first hit, so the order of its
 * tests is the stacking order. No state is shared, and the flags are drawn lazily as the caller
 * enumerates them.
 */
namespace Keykeepers.SoundGen;

/// <summary>
/// The language flags, drawn from simple shapes on a 3 : 2 field and smoothed by 4 × 4
/// supersampling. Coordinates: x from 0 to 1.5 left to right, y from 0 to 1 top to bottom.
/// </summary>
public static class Flags
{
    public const int Width = 96;
    public const int Height = 64;
    const int Samples = 4;

    public static IEnumerable<(string Code, uint[] Pixels)> All()
    {
        yield return ("EN", Draw(Union));
        yield return ("FR", Draw((x, y) => Vertical(x, 0x0055A4, 0xFFFFFF, 0xEF4135)));
        yield return ("DE", Draw((x, y) => Horizontal(y, 0x000000, 0xDD0000, 0xFFCE00)));
        yield return ("ES", Draw((x, y) => y < 0.25 || y >= 0.75 ? 0xAA151Bu : 0xF1BF00u));
        yield return ("IT", Draw((x, y) => Vertical(x, 0x009246, 0xFFFFFF, 0xCE2B37)));
        yield return ("PT", Draw(Portugal));
        yield return ("RU", Draw((x, y) => Horizontal(y, 0xFFFFFF, 0x0039A6, 0xD52B1E)));
        yield return ("TR", Draw(Turkey));
        yield return ("PL", Draw((x, y) => y < 0.5 ? 0xFFFFFFu : 0xDC143Cu));
        yield return ("JA", Draw((x, y) => Disc(x, y, 0.75, 0.5, 0.3) ? 0xBC002Du : 0xFFFFFFu));
        yield return ("ZH", Draw(China));
        yield return ("KO", Draw(Korea));
    }

    static uint[] Draw(Func<double, double, uint> colourAt)
    {
        var pixels = new uint[Width * Height];
        for (var py = 0; py < Height; py++)
            for (var px = 0; px < Width; px++)
            {
                double r = 0, g = 0, b = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Both axes are divided by Height, which keeps shapes undistorted and lets
                        // x run to 96 / 64 = 1.5. The half offset puts each sample at the middle
                        // of its sub-cell: the first lies 0.125 of a pixel in.
                        var x = (px + (sx + 0.5) / Samples) / Height;
                        var y = (py + (sy + 0.5) / Samples) / Height;
                        var c = colourAt(x, y);
                        r += (c >> 16) & 0xFF;
                        g += (c >> 8) & 0xFF;
                        b += c & 0xFF;
                    }
                const int n = Samples * Samples;
                // Packs red in the top byte and opaque alpha in the lowest, the order PngWriter
                // stores. The cast drops fractions: eight white and eight black samples give 2040
                // / 16 = 127.5, kept as 127.
                pixels[py * Width + px] = ((uint)(r / n) << 24) | ((uint)(g / n) << 16) | ((uint)(b / n) << 8) | 0xFF;
            }
        return pixels;
    }

    /// <summary>
    /// The limits are thirds of the field's width of 1.5; a point exactly on a limit belongs to the
    /// next stripe.
    /// </summary>
    static uint Vertical(double x, uint a, uint b, uint c) => x < 0.5 ? a : x < 1.0 ? b : c;
    static uint Horizontal(double y, uint a, uint b, uint c) => y < 1 / 3.0 ? a : y < 2 / 3.0 ? b : c;

    static bool Disc(double x, double y, double cx, double cy, double r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r;

    static uint Union(double x, double y)
    {
        // Distance to the nearer of the two corner-to-corner lines. Dividing by √(1 + 1.5²) =
        // √3.25 turns the horizontal offset into a perpendicular one, so the limits below are true
        // half-widths.
        var diagonal = Math.Min(Math.Abs(x - 1.5 * y), Math.Abs(x - 1.5 * (1 - y))) / Math.Sqrt(3.25);
        var crossX = Math.Abs(x - 0.75);
        var crossY = Math.Abs(y - 0.5);
        // The upright cross is tested before the diagonals so that it covers them, and red before
        // white so that white is left only as an edge, from 0.1 to 1/6 off the axis.
        if (crossX < 0.1 || crossY < 0.1) return 0xC8102E;
        if (crossX < 1 / 6.0 || crossY < 1 / 6.0) return 0xFFFFFF;
        if (diagonal < 0.04) return 0xC8102E;
        if (diagonal < 0.1) return 0xFFFFFF;
        return 0x012169;
    }

    static uint Portugal(double x, double y)
    {
        // The shield comes first because the yellow band below also passes through its centre:
        // (0.6, 0.5) must come out white, not yellow.
        if (Disc(x, y, 0.6, 0.5, 0.12) && Math.Abs(x - 0.6) < 0.075 && y > 0.4 && y < 0.62)
            return Math.Abs(x - 0.6) < 0.045 && y > 0.44 && y < 0.58 ? 0xFFFFFFu : 0xFF0000u;
        if (Disc(x, y, 0.6, 0.5, 0.22) && !Disc(x, y, 0.6, 0.5, 0.17)) return 0xFFE000;
        if (Disc(x, y, 0.6, 0.5, 0.17) && Math.Abs(y - 0.5) < 0.02) return 0xFFE000;
        return x < 0.6 ? 0x006600u : 0xFF0000u;
    }

    static uint Turkey(double x, double y)
    {
        // The crescent is a disc with a smaller one, shifted right, cut out. On the middle line
        // the cut runs from 0.3625 to 0.7625, past the outer edge at 0.75, which leaves the right
        // side open.
        if (Disc(x, y, 0.5, 0.5, 0.25) && !Disc(x, y, 0.5625, 0.5, 0.2)) return 0xFFFFFF;
        // A turn of -π/2 points the star left, its tip at 0.86 - 0.125 = 0.735.
        if (Star(x, y, 0.86, 0.5, 0.125, -Math.PI / 2)) return 0xFFFFFF;
        return 0xE30A17;
    }

    static uint China(double x, double y)
    {
        const uint yellow = 0xFFDE00;
        if (Star(x, y, 0.25, 0.25, 0.15, 0)) return yellow;
        (double X, double Y)[] small = [(0.5, 0.1), (0.6, 0.2), (0.6, 0.35), (0.5, 0.45)];
        foreach (var (sx, sy) in small)
        {
            // Each small star turns one point towards the large one.
            var towards = Math.Atan2(0.25 - sy, 0.25 - sx) + Math.PI / 2;
            // Atan2 measures from the x axis but Star from straight up, hence the quarter turn
            // added to the angle.
            if (Star(x, y, sx, sy, 0.05, towards)) return yellow;
        }
        return 0xDE2910;
    }

    static uint Korea(double x, double y)
    {
        const double cx = 0.75, cy = 0.5, r = 0.25;
        if (Disc(x, y, cx, cy, r))
        {
            // Starts from a straight split, then the two half-size discs bend it into an S: the
            // left one is red throughout, the right one blue.
            var red = y < cy;
            if (Disc(x, y, cx - r / 2, cy, r / 2)) red = true;
            if (Disc(x, y, cx + r / 2, cy, r / 2)) red = false;
            return red ? 0xCD2E3Au : 0x0047A0u;
        }
        // Three bars at each corner, across the diagonal from the centre.
        (double X, double Y)[] corners = [(0.3, 0.2), (1.2, 0.2), (0.3, 0.8), (1.2, 0.8)];
        foreach (var (kx, ky) in corners)
        {
            var dx = kx - cx;
            var dy = ky - cy;
            var length = Math.Sqrt(dx * dx + dy * dy);
            // Rotates the point into the corner's own axes: along runs on the line from the centre
            // through the corner, across at right angles to it.
            var along = ((x - kx) * dx + (y - ky) * dy) / length;
            var across = ((x - kx) * -dy + (y - ky) * dx) / length;
            if (Math.Abs(across) > 0.1 || Math.Abs(along) > 0.075) continue;
            // Cuts the 0.15 depth into five strips of 0.03. Strips 0, 2 and 4 are black and 1 and
            // 3 fall through to white: along = 0 gives 2.5, so strip 2, black.
            var band = (along + 0.075) / 0.15 * 5;
            if ((int)band % 2 == 0) return 0x000000;
        }
        return 0xFFFFFF;
    }

    /// <summary>A five-pointed star of outer radius <paramref name="r"/>, one point at angle <paramref name="turn"/> from straight up.</summary>
    static bool Star(double x, double y, double cx, double cy, double r, double turn)
    {
        var inside = false;
        var inner = r * 0.382;
        double px = 0, py = 0;
        // Eleven steps visit ten corners, outer and inner by turns, and return to the first to
        // close the outline. Step 0 only records a starting corner.
        for (var i = 0; i <= 10; i++)
        {
            var a = turn + i * Math.PI / 5;
            var rr = i % 2 == 0 ? r : inner;
            var vx = cx + rr * Math.Sin(a);
            var vy = cy - rr * Math.Cos(a);
            // Even-odd rule: each edge crossed by a ray going right from the point flips the
            // result. The first comparison also rules out horizontal edges, so the division never
            // has a zero divisor.
            if (i > 0 && (py > y) != (vy > y) && x < px + (y - py) * (vx - px) / (vy - py)) inside = !inside;
            px = vx;
            py = vy;
        }
        return inside;
    }
}
