/*
 * Checks how a CameraBrain chooses among virtual cameras and carries the real camera to the chosen
 * view. The constructor puts the Camera and its brain on one object and adds two fixed views, left
 * at X -10 with a 40 degree field and right at X 10 with 60. Tests change priorities, switch
 * cameras off or give them a target, run frames, and then read the live camera, the blending flag
 * and the brain's transform.
 */
using System.Numerics;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Cameras;

public class CameraBrainTests
{
    readonly Keykeepers.Platform.Loop.Engine _engine = Headless.NewEngine();
    readonly CameraBrain _brain;
    readonly Camera _camera;
    readonly VirtualCamera _left;
    readonly VirtualCamera _right;

    public CameraBrainTests()
    {
        var main = new SceneObject("main", _engine);
        _camera = main.AddComponent<Camera>();
        _brain = main.AddComponent<CameraBrain>();
        _left = Fixed("left", new Vector3(-10, 5, 0), fieldOfView: 40f);
        // Created after the left one, so it counts as enabled last and wins a tie; the tie test
        // relies on this order.
        _right = Fixed("right", new Vector3(10, 5, 0), fieldOfView: 60f);
    }

    VirtualCamera Fixed(string name, Vector3 position, float fieldOfView)
    {
        var obj = new SceneObject(name, _engine);
        obj.Transform.Position = position;
        var vcam = obj.AddComponent<VirtualCamera>();
        vcam.FieldOfView = fieldOfView;
        return vcam;
    }

    [Fact]
    public void The_highest_priority_is_live_and_the_first_view_is_a_cut()
    {
        _right.Priority = 1;
        _engine.Frames(1);

        Assert.Same(_right, _brain.ActiveVirtualCamera);
        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector3(10, 5, 0), _brain.Transform.Position);
        Assert.Equal(60f, _camera.FieldOfView);
    }

    [Fact]
    public void A_change_of_priority_blends_to_the_new_view()
    {
        _right.Priority = 1;
        // This frame uses up the opening cut, so the next change has a view to blend from.
        _engine.Frames(1);

        _left.Priority = 2;
        _engine.Frames(1);
        Assert.Same(_left, _brain.ActiveVirtualCamera);
        Assert.True(_brain.IsBlending);

        // One frame of the blend has already run, so one is taken off to land on the middle: X 0
        // between 10 and -10, and 50 degrees between 60 and 40.
        _engine.Seconds(_brain.BlendDuration / 2f - Headless.Frame);
        Assert.Equal(0f, _brain.Transform.Position.X, 1);
        Assert.Equal(50f, _camera.FieldOfView, 0);

        _engine.Seconds(_brain.BlendDuration / 2f);
        Assert.False(_brain.IsBlending);
        // Once the blend is over the values are compared exactly, so it must end on the target
        // view and not just near it.
        Assert.Equal(new Vector3(-10, 5, 0), _brain.Transform.Position);
        Assert.Equal(40f, _camera.FieldOfView);
    }

    [Fact]
    public void On_a_tie_the_camera_enabled_last_is_live()
    {
        _engine.Frames(1);
        Assert.Same(_right, _brain.ActiveVirtualCamera);

        // Switching off and on again counts as a fresh enabling, which moves the left camera ahead
        // of the right at equal priority.
        _left.Enabled = false;
        _left.Enabled = true;
        _engine.Frames(1);
        Assert.Same(_left, _brain.ActiveVirtualCamera);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    public void A_camera_that_is_off_never_wins_whatever_its_priority(string how)
    {
        _left.Priority = 10;
        _engine.Frames(1);
        Assert.Same(_left, _brain.ActiveVirtualCamera);

        switch (how)
        {
            case "disabled": _left.Enabled = false; break;
            case "inactive": _left.SceneObject.SetActive(false); break;
            default: _engine.Destroy(_left.SceneObject); break;
        }
        _engine.Frames(2);

        Assert.Same(_right, _brain.ActiveVirtualCamera);
        // This holds for the destroyed camera too: the view has to blend away from where it was
        // although its source is gone.
        Assert.True(_brain.IsBlending);
    }

    [Fact]
    public void A_following_camera_keeps_its_offset_and_faces_its_target()
    {
        var target = new SceneObject("hero", _engine).Transform;
        _right.Priority = 1;
        _right.Follow = target;
        _right.LookAt = target;
        _right.FollowOffset = new Vector3(0, 6, -6);
        _engine.Frames(1);
        // The first frame must place the camera on its full offset, with no damping from where it
        // stood.
        Assert.Equal(new Vector3(0, 6, -6), _brain.Transform.Position);

        target.Position = new Vector3(4, 0, 4);
        _engine.Frames(1);
        // With the target at (4, 0, 4) the goal is (4, 6, -2), about 5.7 units from where the
        // camera was. After one frame it must still be more than one unit short.
        Assert.True(Vector3.Distance(_brain.Transform.Position, new Vector3(4, 6, -2)) > 1f, "damping lets it lag");

        _engine.Seconds(2f);
        Assert.True(Vector3.Distance(_brain.Transform.Position, new Vector3(4, 6, -2)) < 0.01f);
        var toTarget = Vector3.Normalize(target.Position - _brain.Transform.Position);
        // A dot product of 0.9999 allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(_brain.Transform.Forward, toTarget) > 0.9999f);
    }
}
