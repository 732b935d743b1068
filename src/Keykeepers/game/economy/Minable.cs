/*
 * Turns a hit into wood: Hit runs Kill, which drops the pieces, spawns the puff and then destroys
 * the object, while Drop alone spawns pieces and leaves the object standing.
 */
using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Economy;

/// <summary>An object that breaks into a handful of wood pieces with a puff when hit.</summary>
public class Minable : VelBehaviour
{
    const int MinPieces = 6;
    const int MaxPiecesExclusive = 15;
    static readonly Quaternion PoofRotation = Platform.Scene.Rotations.Euler(-90f, 0f, 0f);

    public Prefab? woodPiece;
    public Prefab? poofEffect;

    public void Hit() => Kill();

    public void Kill()
    {
        // Without this, a second hit before the removal completes would drop the wood again.
        if (SceneObject.IsDestroying || SceneObject.IsDestroyed) return;
        Drop();
        if (poofEffect != null) Instantiate(poofEffect, Transform.Position, PoofRotation);
        Destroy(SceneObject);
    }

    public void Drop()
    {
        var n = Engine.Random.Range(MinPieces, MaxPiecesExclusive);
        if (woodPiece == null) return;
        for (var i = 0; i < n; i++) Instantiate(woodPiece, Transform.Position, Quaternion.Identity);
    }
}
