using Keykeepers.Platform.Scene;
using Plexa.Store;

namespace Keykeepers.Game.Core;

/// <summary>The game's save data: level, money, name, characters and the remaining price of the stored building kinds.</summary>
[ExecutionOrder(-6)]
public class DataManager : ADataManager
{
    public const string PSEUDO = "PSEUDO";
    public const string LEVEL = "LEVEL";
    public const string NUMCHARACTER = "NUMCHARACTER";
    public const string MONEY = "MONEY";
    public const string BUILDING_HUMAN = "BUILDING_HUMAN";
    public const int DEFAULT_BUILDING_HUMAN = 2;
    public const string BUILDING_GUN = "BUILDING_GUN";
    public const int DEFAULT_BUILDING_GUN = 1;
    public const int DEFAULT_LEVEL = 1;
    public const int DEFAULT_MONEY = 0;
    const string DEFAULT_PSEUDO = "Player";

    public event Action? onSave;

    /// <summary>Raised after every change of the stored money, with the new total and the change.</summary>
    public event Action<int, int>? MoneyChanged;

    /// <summary>Raised after the stored level moved, with the new level.</summary>
    public event Action<int>? LevelChanged;

    public DataManager() : base("", 1) { }

    protected override void Awake()
    {
        base.Awake();
        Engine.Services.Set(VelBehaviour.DataManagerSlot, this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit()
    {
        Save();
        base.OnApplicationQuit();
    }

    /// <summary>The stored level; a stored 0 or less (a hand-edited or corrupt save) plays level 1.</summary>
    public int GetLevel() => Math.Max(GetInt(LEVEL, DEFAULT_LEVEL), DEFAULT_LEVEL);

    /// <summary>After a win of <paramref name="playedLevel"/>: the stored level becomes the next one, unless it already is past it.</summary>
    public int AdvancePast(int playedLevel)
    {
        var level = GetLevel();
        if (level > playedLevel) return level;
        level = playedLevel == int.MaxValue ? playedLevel : playedLevel + 1;
        SetInt(LEVEL, level);
        LevelChanged?.Invoke(level);
        return level;
    }

    public int NextLevel()
    {
        var level = GetLevel() == int.MaxValue ? int.MaxValue : GetLevel() + 1;
        SetInt(LEVEL, level);
        LevelChanged?.Invoke(level);
        return level;
    }

    public int PrevLevel()
    {
        var level = Math.Max(GetLevel() - 1, DEFAULT_LEVEL);
        SetInt(LEVEL, level);
        LevelChanged?.Invoke(level);
        return level;
    }

    public string GetPseudo() => GetString(PSEUDO, DEFAULT_PSEUDO);
    public void SetPseudo(string pseudo) => SetString(PSEUDO, pseudo);

    public int GetNumCharacter() => GetInt(NUMCHARACTER, -1);
    public void SetNumCharacter(int num) => SetInt(NUMCHARACTER, num);

    public void UnlockNumCharacter(int num) => SetInt(NUMCHARACTER + num, 1);

    /// <summary>Character 0 is always unlocked: every query writes its flag first.</summary>
    public bool IsUnlockNumCharacter(int num)
    {
        UnlockNumCharacter(0);
        return GetInt(NUMCHARACTER + num, 0) == 1;
    }

    public int GetMoney() => GetInt(MONEY, DEFAULT_MONEY);

    /// <summary>Adds, saturating at the integer's range instead of wrapping; spending may take the balance below zero.</summary>
    public int AddMoney(int value)
    {
        var total = (int)Math.Clamp((long)GetMoney() + value, int.MinValue, int.MaxValue);
        SetInt(MONEY, total);
        MoneyChanged?.Invoke(total, value);
        return total;
    }

    public int GetBuildingHumanCost() => GetInt(BUILDING_HUMAN, DEFAULT_BUILDING_HUMAN);
    public void SetBuildingHumanCost(int value) => SetInt(BUILDING_HUMAN, value);
    public void BuyBuildingHumanCost(int value) => SetBuildingHumanCost(PriceAfter(GetBuildingHumanCost(), value));

    public int GetBuildingGunCost() => GetInt(BUILDING_GUN, DEFAULT_BUILDING_GUN);
    public void SetBuildingGunCost(int value) => SetInt(BUILDING_GUN, value);
    public void BuyBuildingGunCost(int value) => SetBuildingGunCost(PriceAfter(GetBuildingGunCost(), value));

    /// <summary>A stored price ends at 0 once paid: paid padlocks that open at every load never push it below.</summary>
    static int PriceAfter(int price, int paid) => (int)Math.Clamp((long)price - paid, 0, int.MaxValue);

    public void Save() => onSave?.Invoke();
}
