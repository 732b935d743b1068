using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Players;

/// <summary>
/// Plays the door's clips on the frame after a request, so any number of requests in one frame
/// play the clip once.
/// </summary>
public class DoorController : Behaviour
{
    public const string OPEN_CLIP = "Door_Open";
    public const string CLOSE_CLIP = "Door_Close";

    public enum DoorState
    {
        Closed = 0,
        Opened = 1,
        Idle = 2,
    }

    public ClipPlayer? doorAnim;
    public DoorState doorState;

    protected override void Start()
    {
        doorState = DoorState.Closed;
        doorAnim = Transform.Parent?.GetComponent<ClipPlayer>();
    }

    protected override void Update()
    {
        if (doorState == DoorState.Idle) return;
        doorAnim?.Play(doorState == DoorState.Opened ? OPEN_CLIP : CLOSE_CLIP);
        doorState = DoorState.Idle;
    }

    public void SetDoorOpen() => doorState = DoorState.Opened;

    public void SetDoorClose() => doorState = DoorState.Closed;
}
