using System.Numerics;
using Keykeepers.Platform.Input;

namespace Keykeepers.Game.Players;
using Keykeepers.Game.Core;

/// <summary>
/// WASD, the arrow keys and a gamepad's left stick as a second joystick. It speaks only when what
/// they say changes, so it never overrides a touch in progress, and lets go of the character when
/// its screen goes away.
/// </summary>
public class KeyboardMove : VelBehaviour
{
    Vector2 _sent;

    protected override void Update()
    {
        var keys = ReadKeys();
        if (keys == _sent) return;
        _sent = keys;
        PLAYER?.character.Move(keys);
    }

    protected override void OnDisable()
    {
        if (_sent == Vector2.Zero) return;
        _sent = Vector2.Zero;
        PLAYER?.character.Move(Vector2.Zero);
    }

    Vector2 ReadKeys()
    {
        var input = Engine.Input;
        var v = Vector2.Zero;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) v.X += 1f;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) v.X -= 1f;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) v.Y += 1f;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) v.Y -= 1f;
        // The stick keeps how far it is pushed, as the touch joystick keeps how far the knob is dragged.
        if (v == Vector2.Zero) return input.Stick;
        return Vector2.Normalize(v);
    }
}
