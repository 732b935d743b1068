/*
 * Gives a building its visible shapes. Dress is the way in: it picks the colour for the type, puts
 * up the body and plinth, then adds the front and the roof. All of it is placed in the root's
 * local space, with the floor at y = 0 and the front towards -Z, so moving or turning the root
 * carries everything along. Here size is the side of the square footprint and height the top of
 * the walls.
 */
using System.Numerics;
using Keykeepers.Game.Economy;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>What each type of building looks like: one colour of the palette and a roof of its own.</summary>
public static class BuildingLooks
{
    /// <summary>
    /// ARENA has no line of its own and falls to grey, as does a type added later without one.
    /// </summary>
    public static Color ColorOf(BUILDING_TYPE type) => type switch
    {
        BUILDING_TYPE.HUMAN => Palette.Blue,
        BUILDING_TYPE.GUN => Palette.Red,
        BUILDING_TYPE.DINO => Palette.Green,
        BUILDING_TYPE.ROBOT => Palette.Purple,
        _ => Palette.Grey,
    };

    /// <summary>
    /// Shapes are only added, never cleared, so a second call on the same root would double them.
    /// </summary>
    public static void Dress(Engine engine, Transform root, BUILDING_TYPE type, float size, float height)
    {
        var color = ColorOf(type);
        if (type == BUILDING_TYPE.ARENA) Arena(engine, root, color, size, height);
        else Shapes.Block(engine, "Body", color, new Vector3(size, height, size), root);
        Shapes.Block(engine, "Plinth", Palette.Darker(color, 0.45f), new Vector3(size + 0.3f, 0.25f, size + 0.3f), root);
        Door(engine, root, type, color, size, height);
        Roof(engine, root, type, color, size, height);
    }

    /// <summary>
    /// The cylinder is two units tall at scale 1, so half the height serves as both centre and
    /// scale: a height of 4 gives 2 and 2, reaching from 0 to 4. The pole follows the same rule,
    /// from the wall's top to 1.8 above it.
    /// </summary>
    static void Arena(Engine engine, Transform root, Color color, float size, float height)
    {
        Shapes.Add(engine, "Body", Primitive.Cylinder, color, new Vector3(0f, height * 0.5f, 0f),
            new Vector3(size * 1.12f, height * 0.5f, size * 1.12f), root);
        Shapes.Add(engine, "Rim", Primitive.Cylinder, Palette.Lighter(color), new Vector3(0f, height, 0f),
            new Vector3(size * 1.2f, 0.12f, size * 1.2f), root);
        Shapes.Add(engine, "Pole", Primitive.Cylinder, Palette.Cream, new Vector3(0f, height + 0.9f, 0f),
            new Vector3(0.1f, 0.9f, 0.1f), root);
        // Spans x from 0.05 to 0.85, so its near edge touches the surface of the pole, which is
        // 0.1 thick.
        Shapes.Add(engine, "Flag", Primitive.Cube, Palette.Pink, new Vector3(0.45f, height + 1.5f, 0f),
            new Vector3(0.8f, 0.5f, 0.06f), root);
    }

    /// <summary>
    /// The door, sign and windows all take their depth from front. For size 5 it is -2.53 on a
    /// square building and -2.82 on an arena, whose radius is half of 1.12 × size; the small extra
    /// keeps the pieces from sinking into the wall.
    /// </summary>
    static void Door(Engine engine, Transform root, BUILDING_TYPE type, Color color, float size, float height)
    {
        // An arena's wall is round: its door stands on the curve, not on the square footprint.
        var front = type == BUILDING_TYPE.ARENA ? -size * 0.56f - 0.02f : -size * 0.5f - 0.03f;
        // Low buildings get a lower door: a height of 1.2 gives 0.72, and from 2.5 upwards it
        // stays at 1.5.
        var doorHeight = MathF.Min(1.5f, height * 0.6f);
        // The name matters: BuildingWorks looks for a child called "Door" to attach its
        // DoorBuilding, and skips that step if none is found.
        Shapes.Block(engine, "Door", Palette.Cream, new Vector3(0.95f, doorHeight, 0.1f), root, 0f, 0.2f, front);
        Shapes.Add(engine, "Knob", Primitive.Sphere, Palette.Darker(color, 0.4f), new Vector3(0.28f, 0.2f + doorHeight * 0.45f, front - 0.06f),
            new Vector3(0.12f), root);
        Shapes.Block(engine, "Sign", Palette.Gold, new Vector3(MathF.Min(size * 0.6f, 2f), 0.35f, 0.1f), root, 0f, height * 0.8f, front - 0.02f);
        // On narrow fronts the windows would crowd the door. At size 2.6 a frame's inner edge is
        // 0.522 from the middle and the door's edge 0.475. The arena gets none, as its wall curves
        // away to the sides.
        if (size < 2.6f || type == BUILDING_TYPE.ARENA) return;
        var x = size * 0.32f;
        Window(engine, root, -x, height * 0.42f, front);
        Window(engine, root, x, height * 0.42f, front);
    }

    /// <summary>
    /// y is the lower edge of the frame.
    /// </summary>
    static void Window(Engine engine, Transform root, float x, float y, float front)
    {
        Shapes.Block(engine, "Window Frame", Palette.Cream, new Vector3(0.62f, 0.62f, 0.08f), root, x, y, front);
        // Raised by 0.08, half the difference between 0.62 and 0.46, to centre the pane in its
        // frame. Its face stands 0.02 in front of the frame's, so the two surfaces do not
        // coincide.
        Shapes.Block(engine, "Window", Palette.Sky, new Vector3(0.46f, 0.46f, 0.1f), root, x, y + 0.08f, front - 0.01f);
    }

    /// <summary>
    /// A type without a case gets nothing here; the arena already has its rim and flag.
    /// </summary>
    static void Roof(Engine engine, Transform root, BUILDING_TYPE type, Color color, float size, float height)
    {
        switch (type)
        {
            case BUILDING_TYPE.HUMAN:
                // The cone is placed by its middle, so lifting it by half its own height sets its
                // base on the walls: with size 4 and height 3.2 it reaches from 3.2 to 5.2.
                Shapes.Add(engine, "Roof", Primitive.Cone, Palette.Orange, new Vector3(0f, height + size * 0.25f, 0f),
                    new Vector3(size * 1.15f, size * 0.5f, size * 1.15f), root);
                break;
            case BUILDING_TYPE.GUN:
                Shapes.Block(engine, "Roof", Palette.Grey, new Vector3(size + 0.2f, 0.3f, size + 0.2f), root, 0f, height);
                // Shapes.Add returns the new object, which is then tilted 70 degrees from upright
                // so that the barrel lies nearly flat.
                Shapes.Add(engine, "Barrel", Primitive.Cylinder, Palette.Ink, new Vector3(0f, height + 0.7f, -0.2f),
                    new Vector3(0.35f, 0.5f, 0.35f), root).Transform.LocalRotation = Rotations.Euler(70f, 0f, 0f);
                break;
            case BUILDING_TYPE.DINO:
                Shapes.Add(engine, "Roof", Primitive.Cone, Palette.Darker(color), new Vector3(0f, height + size * 0.25f, 0f),
                    new Vector3(size * 1.2f, size * 0.5f, size * 1.2f), root);
                // Three spikes in a row along the front edge, at -0.28, 0 and 0.28 of the size,
                // standing on the wall's top.
                for (var i = -1; i <= 1; i++)
                    Shapes.Add(engine, "Spike", Primitive.Cone, Palette.Gold, new Vector3(i * size * 0.28f, height + 0.35f, -size * 0.42f),
                        new Vector3(0.35f, 0.7f, 0.35f), root);
                break;
            case BUILDING_TYPE.ROBOT:
                Shapes.Block(engine, "Roof", Palette.Darker(color), new Vector3(size * 0.8f, 0.4f, size * 0.8f), root, 0f, height);
                // Runs from 0.4 to 1.6 above the walls, so it starts on top of the roof slab, and
                // the bulb centred at 1.7 covers its tip.
                Shapes.Add(engine, "Antenna", Primitive.Cylinder, Palette.Stone, new Vector3(0f, height + 1f, 0f),
                    new Vector3(0.12f, 0.6f, 0.12f), root);
                Shapes.Add(engine, "Bulb", Primitive.Sphere, Palette.Pink, new Vector3(0f, height + 1.7f, 0f),
                    new Vector3(0.4f), root);
                break;
        }
    }
}
