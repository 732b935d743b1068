using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Game.Keys;
using Keykeepers.Game.Presentation;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Navigation;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Flow;

/// <summary>
/// Drives a level from menu to result. Entering a state does all of that state's work, in order:
/// tell the listeners, report to the SDK root, advance the level on a win, rebuild the level on
/// the way home, and show exactly one menu.
/// </summary>
[ExecutionOrder(-2)]
public class Game : VelBehaviour
{
    public const string TRASH_NAME = "Trash";
    public const string ENEMY_TAG = "Enemy";
    static readonly Quaternion EnemyFacing = Rotations.Euler(0f, 180f, 0f);

    // The first Game of a scene: kept per engine, so each scene has its own.
    static readonly ServiceSlot<Game> InstanceSlot = new(nameof(Game) + ".instance");

    /// <summary>The live Game of <paramref name="engine"/>'s scene, or null.</summary>
    public static Game? InstanceIn(Engine engine) => engine.Services.Get(InstanceSlot);

    Game? instance
    {
        get => InstanceIn(Engine);
        set => Engine.Services.Set(InstanceSlot, value);
    }

    States _state = States.None;

    // The level the game in progress was started at: a win moves the stored level past it, once.
    int _startedLevel = DataManager.DEFAULT_LEVEL;

    public event Action<States>? onStateChange;

    public MenuHome menuHome = null!;
    public MenuGame menuGame = null!;
    public MenuLose menuLose = null!;
    public MenuWin menuWin = null!;
    public Transform? trash;
    public FxTools fxTool = null!;
    public Map? map;
    public readonly List<Key> keys = new();
    /// <summary>How many parked keys <see cref="Reset"/> makes ready for the level's defeats.</summary>
    public int keyPrewarm;
    KeyPool? _keyPool;
    public readonly List<Enemy> enemies = new();
    public readonly List<Weapon> weapons = new();
    // The won level's followers and weapons, halted at the win and still on screen for its slow
    // motion; destroyed by ClearWonUnits when the win menu shows or the game leaves the win.
    readonly List<SceneObject> _wonUnits = new();

    /// <summary>How many of the won level's followers and weapons are still on screen, halted.</summary>
    public int WonUnitsShown => _wonUnits.Count;

    public States state
    {
        get => _state;
        set => Transition(value);
    }

    protected override void Awake()
    {
        base.Awake();
        if (instance != null && !instance.IsDestroyed)
        {
            // Deactivated first, so the duplicate never reaches its start step.
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        instance = this;
        game = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    protected override void Start() => state = States.Home;

    /// <summary>Where captured keys wait to be dropped again; made with the first key.</summary>
    public KeyPool keyPool => _keyPool != null && !_keyPool.IsDestroyed ? _keyPool : _keyPool = MakeKeyPool();

    KeyPool MakeKeyPool()
    {
        var holder = new SceneObject("KeyPool", Engine, Transform);
        holder.SetActive(false);
        return holder.AddComponent<KeyPool>();
    }

    public void HideAllMenus()
    {
        menuHome.Hide();
        menuGame.Hide();
        menuLose.Hide();
        menuWin.Hide();
    }

    /// <summary>Builds the level's map afresh, puts the character at the origin and empties the trash.</summary>
    public void Reset()
    {
        if (map != null) Destroy(map.SceneObject);
        map = null;
        var template = RESOURCESMANAGER?.GetMap();
        if (template != null) map = Instantiate(template, Transform);
        else Engine.Log.Error("[Game] no map to build for this level; the level starts empty");
        RESOURCESMANAGER?.UnloadUnusedAssets();
        PlaceCharacterAtOrigin();
        ClearTrash();
        fxTool?.Prewarm();
        if (keyPrewarm > 0 && RESOURCESMANAGER?.keyPref is { } key) keyPool.Prewarm(key, keyPrewarm);
    }

    /// <summary>Replaces the trash container, and everything created under it, by an empty one.</summary>
    public void ClearTrash()
    {
        if (trash != null) Destroy(trash.SceneObject);
        trash = SceneObject.AddChild(TRASH_NAME).Transform;
    }

    public void Win()
    {
        if (state != States.Playing) return;
        state = States.Win;
        ClearLevel();
        ClearUnits();
        // Without a slow motion (under a full-screen ad) the menu is already up: nothing to watch.
        if (menuWin.slowMotion is not { IsPlaying: true }) ClearWonUnits();
    }

    /// <summary>Destroys the followers and weapons halted at the win; later calls find none.</summary>
    public void ClearWonUnits()
    {
        foreach (var unit in _wonUnits)
            if (!unit.IsDestroyed) Destroy(unit);
        _wonUnits.Clear();
    }

    /// <summary>A defeated enemy leaves the list; the last one to leave it wins the level.</summary>
    void OnEnemyDefeated(Enemy enemy)
    {
        RemoveEnemy(enemy);
        if (enemies.Count == 0) Win();
    }

    public void AddAvailableKey(Key key) => keys.Add(key);
    public void RemoveAvailableKey(Key key) => keys.Remove(key);
    public void AddEnemy(Enemy enemy)
    {
        if (enemies.Contains(enemy)) return;
        enemies.Add(enemy);
        enemy.Defeated += OnEnemyDefeated;
    }

    public void RemoveEnemy(Enemy enemy)
    {
        enemy.Defeated -= OnEnemyDefeated;
        enemies.Remove(enemy);
    }
    public void AddWeapon(Weapon weapon) => weapons.Add(weapon);
    public void RemoveWeapon(Weapon weapon) => weapons.Remove(weapon);

    public void Lose()
    {
        if (state == States.Playing) state = States.Lose;
    }

    void Transition(States v)
    {
        if (v == _state) return;
        var previous = _state;
        _state = v;
        // Leaving the win (home, or anything else) takes the won level's units with it.
        if (v != States.Win) ClearWonUnits();
        onStateChange?.Invoke(v);
        switch (v)
        {
            case States.Home: EnterHome(previous); break;
            case States.Playing: EnterPlaying(); break;
            case States.Lose: EnterLose(); break;
            case States.Win: EnterWin(); break;
        }
    }

    void EnterHome(States previous)
    {
        if (previous == States.Playing)
        {
            // Abandoned: reported as finished, not complete, so its replay is a game of its own.
            ReportFinished(false);
            // An abandoned level must not leave its enemies standing beside the next one's.
            ClearLevel();
        }
        HideAllMenus();
        menuHome.Display();
        Reset();
        SpawnEnemy();
    }

    void EnterPlaying()
    {
        _startedLevel = DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
        ReportToSdk(() => VELMANAGER?.OnGameStarted(_startedLevel), "start");
        HideAllMenus();
        menuGame.Display();
    }

    void EnterLose()
    {
        ReportFinished(false);
        HideAllMenus();
        menuLose.Display();
    }

    void EnterWin()
    {
        if (RESOURCESMANAGER != null) RESOURCESMANAGER.mapLast = null;
        // The game's own save comes first: nothing the SDK's report does may cost the win. The
        // tutorial may already have stored the next level, so the win moves only past the level started.
        DATAMANAGER?.AdvancePast(_startedLevel);
        ReportFinished(true);
        HideAllMenus();
        menuWin.Display();
    }

    void ReportFinished(bool complete) => ReportToSdk(() => VELMANAGER?.OnGameFinished(complete, 0f), "result");

    /// <summary>An SDK report that fails is logged; the state change it belongs to goes on.</summary>
    void ReportToSdk(Action report, string what)
    {
        try { report(); }
        catch (Exception e) { Engine.Log.Error($"[Game] the SDK failed to take the game's {what}: {e.Message}"); }
    }

    void SpawnEnemy()
    {
        var resources = RESOURCESMANAGER;
        if (resources?.enemyPref == null)
        {
            Engine.Log.Error("[Game] no enemy template; the level has no enemy to defeat");
            return;
        }
        var at = resources.enemySpawn?.Position ?? Vector3.Zero;
        Instantiate(resources.enemyPref, at, EnemyFacing);
    }

    /// <summary>Removes the level's enemies; keys in play stay, their money is the player's.</summary>
    void ClearLevel()
    {
        var roots = Engine.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].CompareTag(ENEMY_TAG)) Destroy(roots[i]);
    }

    /// <summary>
    /// The won level's enemies go, and its followers and weapons leave the lists at once, halted
    /// so none of them acts again, but stay on screen until <see cref="ClearWonUnits"/>; keys in
    /// play stay.
    /// </summary>
    void ClearUnits()
    {
        foreach (var enemy in enemies)
        {
            enemy.Defeated -= OnEnemyDefeated;
            Destroy(enemy.SceneObject);
        }
        enemies.Clear();
        var player = PLAYER;
        if (player != null)
        {
            foreach (var creature in player.creatures)
            {
                creature.Halt();
                Hold(creature.SceneObject);
            }
            player.ClearCreatures();
        }
        foreach (var weapon in weapons)
        {
            weapon.Halt();
            Hold(weapon.SceneObject);
        }
        weapons.Clear();
    }

    // Out of the physics: no trigger of a halted unit reaches a building, breakable or weapon.
    void Hold(SceneObject unit)
    {
        if (unit.IsDestroyed || unit.IsDestroying) return;
        foreach (var collider in unit.GetComponentsInChildren<Collider>(includeInactive: true)) collider.Enabled = false;
        foreach (var body in unit.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.IsKinematic = true;
            // A step a walk asked for before the win would still be taken: it stays where it stands.
            body.MovePosition(body.Transform.Position);
        }
        foreach (var agent in unit.GetComponentsInChildren<NavAgent>(includeInactive: true)) agent.Enabled = false;
        _wonUnits.Add(unit);
    }

    void PlaceCharacterAtOrigin()
    {
        var character = PLAYER?.character;
        if (character == null) return;
        character.Transform.Position = Vector3.Zero;
        var body = character.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Zero;
    }
}
