using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Units;

/// <summary>
/// An opponent of the level. It joins the game's list of living enemies when it starts, fights
/// when a creature reaches it, and on defeat drops one key, vanishes in a puff and says so; the
/// game, whose list it leaves then, wins the level when the list is empty.
/// </summary>
public class Enemy : VelBehaviour
{
    public const string IS_FIGHT = "IsFight";
    public const string POOF = "poof";
    public const string ATTACK = "attack";

    public Animator? animController;
    bool _isAlive = true;

    public bool IsAlive => _isAlive;

    /// <summary>Raised once, at the defeat, after the enemy was marked for removal.</summary>
    public event Action<Enemy>? Defeated;

    protected override void Start() => GAME?.AddEnemy(this);

    // However it goes (a defeat, the way home, a cleared level), a destroyed enemy leaves the list,
    // or the last enemy's death would never find it empty.
    protected override void OnDestroyNotQuitting() => GAME?.RemoveEnemy(this);

    public void Fight()
    {
        if (!_isAlive) return;
        animController?.SetBool(IS_FIGHT, true);
        GAME?.fxTool?.PlayNGetVfx(ATTACK, Transform.Position, Quaternion.Identity, 1f);
    }

    /// <summary>The defeat; a second call, or a call on an enemy already being removed, does nothing.</summary>
    public void Die()
    {
        if (!_isAlive || SceneObject.IsDestroying) return;
        SpawnKey();
        _isAlive = false;
        GAME?.fxTool?.PlayNGetVfx(POOF, Transform.Position, Quaternion.Identity, 1f);
        Destroy(SceneObject);
        Defeated?.Invoke(this);
    }

    /// <summary>Drops one key where the enemy stands, turned by whole degrees on each axis.</summary>
    public void SpawnKey()
    {
        var random = Engine.Random;
        var x = random.Range(0, 360);
        var y = random.Range(0, 360);
        var z = random.Range(0, 360);
        var template = RESOURCESMANAGER?.keyPref;
        if (template == null)
        {
            Engine.Log.Warning("[Enemy] no key template; the defeated enemy drops nothing");
            return;
        }
        var rotation = Rotations.Euler(x, y, z);
        var pool = GAME?.keyPool;
        if (pool != null) pool.Drop(template, Transform.Position, rotation);
        else Instantiate(template, Transform.Position, rotation);
    }
}
