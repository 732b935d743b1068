/*
 * Checks when a character docks to a wall, how the pull ends and what releases it, and how a door
 * reacts to repeated requests. Dock sets up a character with SnapTo facing one wall, and Wall adds
 * further ones. Docking is decided while the scene steps, so each test sets a rotation or flag,
 * steps, and then reads currentSnapable and isSnapping. The door test stands apart and records the
 * clips that a player starts.
 */
using System.Numerics;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Keykeepers.Tests.Game.Players;

public class SnapToTests
{
    /// <summary>A character at the origin, facing +Z turned by <paramref name="yaw"/>, with a wall whose face is 0.4 ahead.</summary>
    static (SceneFixture Scene, SnapTo Snap, Snapable Wall) Dock(float yaw = 0f)
    {
        var scene = new SceneFixture();
        // The wall is 1 deep and centred at 0.9, so its near face lies at 0.9 - 0.5 = 0.4.
        var wall = Wall(scene, "Wall A", new Vector3(0f, 0f, 0.9f));
        var character = scene.Object("Character");
        character.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var snap = character.AddComponent<SnapTo>();
        return (scene, snap, wall);
    }

    /// <summary>
    /// Tag, collider and Snapable component are all set here, so each wall is a full docking
    /// candidate. The yaw turns the thin side of the box towards the character.
    /// </summary>
    static Snapable Wall(SceneFixture scene, string name, Vector3 at, float yaw = 0f)
    {
        var obj = scene.Object(name);
        obj.Tag = "Snapable";
        obj.Transform.Position = at;
        obj.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 1f);
        return obj.AddComponent<Snapable>();
    }

    /// <summary>
    /// Both signs of 15 degrees dock, so the limit applies to the size of the angle and not its
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(15f, true)]
    [InlineData(-15f, true)]
    [InlineData(25f, false)]
    public void A_wall_met_within_20_degrees_of_head_on_docks(float yaw, bool docks)
    {
        var (scene, snap, wall) = Dock(yaw);
        using var _ = scene;

        scene.Step();

        Assert.Equal(docks ? wall : null, snap.currentSnapable);
        Assert.Equal(docks, snap.isSnapping);
    }

    [Fact]
    public void From_0_4_units_the_pull_ends_on_its_36th_frame_facing_the_wall()
    {
        var (scene, snap, _) = Dock(yaw: 10f);
        using var _ = scene;

        var frames = 0;
        // The loop body runs before the condition is read because isSnapping is set only by the
        // first step, so that docking frame counts as frame 1. The cap of 100 stops a pull that
        // never ends.
        do
        {
            scene.Step();
            frames++;
        } while (snap.isSnapping && frames < 100);

        Assert.Equal(36, frames);
        // A product above 0.999 allows less than 3 degrees of error, so the 10 degrees at the
        // start must have been turned away.
        Assert.True(Vector3.Dot(snap.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void While_docked_a_second_wall_in_the_way_is_not_told_and_the_first_stays_docked()
    {
        var (scene, snap, first) = Dock();
        using var _ = scene;
        // Turned by 90 degrees, this wall is 1 deep along X and its face lies at 0.8 - 0.5 = 0.3,
        // nearer than the docked wall.
        Wall(scene, "Wall B", new Vector3(0.8f, 0f, 0f), yaw: 90f);
        scene.Step();
        Assert.Same(first, snap.currentSnapable);

        // The character now looks straight at the second wall, which would qualify for docking if
        // the first dock were not held.
        snap.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        scene.Step(3);

        Assert.Same(first, snap.currentSnapable);
    }

    [Fact]
    public void Driving_away_or_asking_to_detach_releases_the_dock()
    {
        var (scene, snap, _) = Dock();
        using var _ = scene;
        scene.Step();

        snap.canDetach = true;
        scene.Step();
        Assert.Null(snap.currentSnapable);

        // Clearing the flag is enough to dock again on the next step, since the character still
        // faces the wall. That gives the turn below a dock to release.
        snap.canDetach = false;
        scene.Step();
        Assert.NotNull(snap.currentSnapable);
        snap.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        scene.Step();
        Assert.Null(snap.currentSnapable);
    }

    [Fact]
    public void Two_door_requests_in_one_frame_play_the_clip_once_and_the_first_frame_closes_the_door()
    {
        using var scene = new SceneFixture();
        var rig = scene.Object("Hatch");
        var clips = rig.AddComponent<ClipPlayer>();
        // The clips animate nothing; just their names and the order in which they start matter
        // here.
        clips.AddClip(new AnimationClip(DoorController.OPEN_CLIP, 0.3f, (_, _) => { }));
        clips.AddClip(new AnimationClip(DoorController.CLOSE_CLIP, 0.3f, (_, _) => { }));
        var started = new List<string>();
        // Subscribed before the first step, because the door starts its closing clip in that very
        // frame.
        clips.ClipStarted += clip => started.Add(clip.Name);
        var door = scene.Object("Door", rig).AddComponent<DoorController>();

        scene.Step();
        door.SetDoorOpen();
        door.SetDoorOpen();
        scene.Step(2);

        Assert.Equal([DoorController.CLOSE_CLIP, DoorController.OPEN_CLIP], started);
        Assert.Equal(DoorController.DoorState.Idle, door.doorState);
    }
}
