using Keykeepers.Game.Players;
using Keykeepers.Platform.Loop;
using Plexa.Store;

namespace Keykeepers.Game.Core;
using Keykeepers.Game.Flow;

/// <summary>
/// Base of every game component. Components reach the scene's single managers through the
/// registry slots below (and the SDK root through <see cref="PlexaBehaviour.VELMANAGER"/>), which
/// live in the component's own engine: each manager's creation step fills its slot, the last one
/// registered wins for the life of the scene, and the slots empty with the engine. The registry
/// holds references; the scene owns the objects. The save data and the loader derive from the
/// SDK's store layer instead, so they fill their slots through the slots themselves.
/// </summary>
public abstract class VelBehaviour : PlexaBehaviour
{
    static readonly ServiceSlot<Game> GameSlot = new(nameof(GAME));
    internal static readonly ServiceSlot<DataManager> DataManagerSlot = new(nameof(DATAMANAGER));
    internal static readonly ServiceSlot<ResourcesManager> ResourcesManagerSlot = new(nameof(RESOURCESMANAGER));
    static readonly ServiceSlot<Player> PlayerSlot = new(nameof(PLAYER));
    static readonly ServiceSlot<Cam> CamSlot = new(nameof(CAM));

    public Game? GAME { get => Engine.Services.Get(GameSlot); private set => Engine.Services.Set(GameSlot, value); }
    public DataManager? DATAMANAGER { get => Engine.Services.Get(DataManagerSlot); private set => Engine.Services.Set(DataManagerSlot, value); }
    public ResourcesManager? RESOURCESMANAGER { get => Engine.Services.Get(ResourcesManagerSlot); private set => Engine.Services.Set(ResourcesManagerSlot, value); }
    public Player? PLAYER { get => Engine.Services.Get(PlayerSlot); private set => Engine.Services.Set(PlayerSlot, value); }
    public Cam? CAM { get => Engine.Services.Get(CamSlot); private set => Engine.Services.Set(CamSlot, value); }

    public Game? game
    {
        get => GAME;
        protected set => GAME = value;
    }

    public DataManager? dataManager
    {
        get => DATAMANAGER;
        protected set => DATAMANAGER = value;
    }

    public ResourcesManager? resourcesManager
    {
        get => RESOURCESMANAGER;
        protected set => RESOURCESMANAGER = value;
    }

    public Player? player
    {
        get => PLAYER;
        protected set => PLAYER = value;
    }

    public Cam? cam
    {
        get => CAM;
        protected set => CAM = value;
    }
}
