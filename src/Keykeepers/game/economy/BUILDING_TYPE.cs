namespace Keykeepers.Game.Economy;

/// <summary>The kinds of building a level holds; the padlock prices them.</summary>
public enum BUILDING_TYPE
{
    HUMAN = 0,
    GUN = 1,
    DINO = 2,
    ROBOT = 3,
    ARENA = 4,
}
