/*
 * Draws each clip from scratch as a list of square frames, each one byte per pixel. Frames gives
 * every frame its own Canvas and a time t, picks the scene by id and collects the pixel arrays. A
 * scene is a pure function of t that paints back to front, later shapes covering earlier ones. The
 * shape methods all end in Canvas.Set, which drops points outside the canvas, so scenes may draw
 * past the edges. Colours are positions in Palette, so reordering it recolours every scene.
 */
namespace Keykeepers.Backend.CrossPromo;

/// <summary>
/// Paints the promoted games' short looping clips, one scene per video id: a bouncing golden key,
/// a lantern drifting over night waves, a boat rocking in a harbour. Frames are palette indices,
/// top row first, so <see cref="GifWriter"/> can store them as they are.
/// </summary>
public static class PromoClipPainter
{
    /// <summary>
    /// The scenes use literal coordinates for a 128-pixel square, so changing this alone crops or
    /// pads the picture and does not scale it.
    /// </summary>
    public const int Side = 128;
    /// <summary>
    /// At 8 hundredths of a second each, 24 frames make a loop of 1.92 seconds.
    /// </summary>
    public const int FrameCount = 24;
    public const int DelayHundredths = 8;

    // One shared palette keeps the clips a few kilobytes each.
    public static readonly int[] Palette =
    [
        0x2B2452, 0x5B3F9A, 0x8E6FD6, 0xFFC83A, 0xFFE89A, 0xB07A12, 0x0E1A3A, 0x1F3D7A,
        0x3E6FB8, 0xFF8A3D, 0xFFD28A, 0x2EB5B0, 0x7FE0D0, 0x8A5A34, 0xF6F3EA, 0xFFB14A,
    ];

    public static bool Has(int videoId) => videoId is >= 1 and <= 3;

    /// <summary>
    /// Check Has first, as PromoClips.Clip does: an id other than 1 or 2 falls through to the boat.
    /// </summary>
    public static byte[][] Frames(int videoId)
    {
        var frames = new byte[FrameCount][];
        for (var f = 0; f < FrameCount; f++)
        {
            var canvas = new Canvas(Side);
            // Runs from 0 to 23/24 and never reaches 1, so a motion with a whole number of cycles
            // does not show its first pose twice.
            var t = f / (float)FrameCount;
            switch (videoId)
            {
                case 1: BouncingKey(canvas, t); break;
                case 2: DriftingLantern(canvas, t); break;
                default: RockingBoat(canvas, t); break;
            }
            frames[f] = canvas.Pixels;
        }
        return frames;
    }

    static void BouncingKey(Canvas c, float t)
    {
        c.Fill(0);
        for (var i = 0; i < 6; i++) c.Circle((i * 37 + (int)(t * 128)) % 140 - 6, 14 + i * 17 % 50, 2, 2);
        c.Rect(0, 100, 128, 28, 1);
        // The absolute sine gives two bounces per loop: frame 0 has lift 0 and y 84, frame 6 has
        // lift 46 and y 38.
        var lift = MathF.Abs(MathF.Sin(t * MathF.PI * 2)) * 46f;
        // Flattens the key only at contact, in frames 0 and 12; one frame later the lift is
        // already about 12.
        var squash = lift < 6 ? 4 : 0;
        var y = 84 - (int)lift;
        // The shadow shrinks as the key rises, from a half-width of 18 on the ground to 7 at the
        // top.
        c.Ellipse(64, 101, 18 - (int)(lift / 4), 4, 2);
        c.Ring(50, y - 8 + squash / 2, 15, 7, 3);
        c.Rect(62, y - 12 + squash, 42, 9 - squash / 2, 3);
        c.Rect(90, y - 3 + squash / 2, 7, 10 - squash / 2, 3);
        c.Rect(99, y - 3 + squash / 2, 5, 7 - squash / 2, 3);
        c.Rect(48, y - 14, 5, 4, 4);
    }

    static void DriftingLantern(Canvas c, float t)
    {
        c.Fill(6);
        c.Circle(100, 22, 9, 14);
        for (var y = 80; y < 128; y++)
        for (var x = 0; x < 128; x++)
        {
            // Time enters as one full turn per loop, so the waves join up when the clip restarts.
            var wave = MathF.Sin(x * 0.12f + t * MathF.PI * 2 + y * 0.3f);
            c.Set(x, y, wave > 0.55f ? (byte)8 : (byte)7);
        }
        var lx = 18 + (int)(92 * t);
        var ly = 62 + (int)(MathF.Sin(t * MathF.PI * 4) * 5);
        // Glow, body and flame are painted largest first; in the opposite order the glow would
        // hide the others.
        c.Circle(lx, ly, 20, 15);
        c.Circle(lx, ly, 13, 9);
        c.Circle(lx, ly, 7, 10);
        c.Rect(lx - 5, ly + 12, 10, 4, 13);
        c.Ellipse(lx, 86, 14, 3, 15);
    }

    static void RockingBoat(Canvas c, float t)
    {
        c.Fill(12);
        c.Circle(24, 24, 13, 3);
        c.Rect(0, 78, 128, 50, 11);
        for (var i = 0; i < 5; i++) c.Ellipse((i * 31 + (int)(t * 62)) % 150 - 10, 96 + (i * 11) % 26, 8, 2, 12);
        var tilt = MathF.Sin(t * MathF.PI * 2) * 0.25f;
        // The one-radian offset keeps the bobbing out of step with the tilt.
        var bob = (int)(MathF.Sin(t * MathF.PI * 2 + 1f) * 3);
        for (var y = 0; y < 14; y++)
        {
            var half = 30 - y;
            // Slides each hull row sideways around row 7 to suggest rotation: at tilt 0.25 the top
            // row moves 5 pixels left and the bottom row 4 right.
            var shift = (int)(tilt * (y - 7) * 3);
            c.Rect(64 - half + shift, 70 + y + bob, half * 2, 1, 13);
        }
        for (var y = 0; y < 40; y++)
        {
            // The lean fades towards the foot: at tilt 0.25 the mast top moves 12 pixels, the
            // lowest row 0.
            var lean = (int)(tilt * (40 - y) * 1.2f);
            c.Rect(66 + lean, 30 + y + bob, 2, 1, 13);
            // The sail widens downwards from 0 to 27 pixels; a zero width draws nothing.
            c.Rect(69 + lean, 30 + y + bob, (int)(y * 0.7f), 1, 14);
        }
    }

    sealed class Canvas(int side)
    {
        public byte[] Pixels { get; } = new byte[side * side];

        public void Fill(byte index) => Array.Fill(Pixels, index);

        public void Set(int x, int y, byte index)
        {
            // The cast turns a negative coordinate into a huge value, so one comparison per axis
            // covers both edges and x cannot spill into a neighbouring row.
            if ((uint)x < (uint)side && (uint)y < (uint)side) Pixels[y * side + x] = index;
        }

        public void Rect(int x, int y, int w, int h, byte index)
        {
            for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++) Set(i, j, index);
        }

        public void Circle(int cx, int cy, int r, byte index) => Ellipse(cx, cy, r, r, index);

        public void Ellipse(int cx, int cy, int rx, int ry, byte index)
        {
            if (rx <= 0 || ry <= 0) return;
            for (var j = -ry; j <= ry; j++)
            for (var i = -rx; i <= rx; i++)
                if (i * i * ry * ry + j * j * rx * rx <= rx * rx * ry * ry) Set(cx + i, cy + j, index);
        }

        public void Ring(int cx, int cy, int outer, int inner, byte index)
        {
            for (var j = -outer; j <= outer; j++)
            for (var i = -outer; i <= outer; i++)
            {
                var d = i * i + j * j;
                if (d <= outer * outer && d > inner * inner) Set(cx + i, cy + j, index);
            }
        }
    }
}
