using System.Globalization;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content.Menus;

/// <summary>Shows the stored level, in the player's language, each time its screen appears and when the language changes.</summary>
public sealed class LevelLabel : VelBehaviour
{
    public const string KEY = "LEVEL_N";

    public Text? label;

    /// <summary>Added to the stored level: the win screen shows the level just finished, the store already holds the next.</summary>
    public int offset;

    Action? _refresh;

    protected override void OnEnable() => Refresh();

    protected override void Start()
    {
        var i18n = VELMANAGER?.i18nManager;
        if (i18n != null) i18n.onChange += _refresh ??= Refresh;
        Refresh();
    }

    protected override void OnDestroyNotQuitting()
    {
        var i18n = VELMANAGER?.i18nManager;
        if (i18n != null && _refresh != null) i18n.onChange -= _refresh;
    }

    void Refresh()
    {
        if (label == null || DATAMANAGER == null) return;
        var level = (DATAMANAGER.GetLevel() + offset).ToString(CultureInfo.InvariantCulture);
        var format = VELMANAGER?.i18nManager?.GetString(KEY) ?? KEY;
        if (format == KEY) format = "LEVEL {0}";
        // A table's text is outside data: a malformed pattern shows the number rather than breaking the frame.
        label.Value = format.Contains("{0}", StringComparison.Ordinal) ? format.Replace("{0}", level, StringComparison.Ordinal) : format + " " + level;
    }
}
