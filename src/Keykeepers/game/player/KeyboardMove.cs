using System.Numerics;
using Keykeepers.Platform.Input;

namespace Keykeepers.Game.Players;
using Keykeepers.Game.Core;

/// <summary>
/// WASD and the arrow keys as a second joystick. It speaks only when the keys change, so it never
/// overrides a touch in progress, and lets go of the character when its screen goes away.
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
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }
}
