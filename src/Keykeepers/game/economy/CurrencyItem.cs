using Keykeepers.Game.Core;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Game.Economy;

/// <summary>One currency shown by the screens, on the currency manager's own object: which one, and its icon.</summary>
public class CurrencyItem : VelBehaviour
{
    public CurrencyManager.CurrencyType currencyType;
    public Sprite? iconCurrency;
}
