namespace Keykeepers.Game.Flow;

/// <summary>The game's states, from the first frame on.</summary>
public enum States
{
    None = 0,
    Home = 1,
    Playing = 2,
    Lose = 3,
    Win = 4,
}
