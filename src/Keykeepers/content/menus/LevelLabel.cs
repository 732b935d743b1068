using System.Globalization;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content.Menus;

/// <summary>Shows the stored level each time its screen appears.</summary>
public sealed class LevelLabel : VelBehaviour
{
    public Text? label;
    public string prefix = "LEVEL ";

    /// <summary>Added to the stored level: the win screen shows the level just finished, the store already holds the next.</summary>
    public int offset;

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    void Refresh()
    {
        if (label == null || DATAMANAGER == null) return;
        label.Value = prefix + (DATAMANAGER.GetLevel() + offset).ToString(CultureInfo.InvariantCulture);
    }
}
