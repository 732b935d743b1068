using Keykeepers.Platform.Ui;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Feedback;

/// <summary>
/// A translated label: the text written into it on the scene is its key, unless the scene set
/// <see cref="_key"/> itself (for a label whose text another component rewrites before this one
/// wakes). A text may name the game as "[GAME]"; the label shows the product name there.
/// </summary>
public sealed class I18nElement : BaseManager
{
    public string _key = "";
    public bool usingRichText;
    public Text? _text;
    public RichText? _richText;
    I18nManager? _manager;

    public string Key => _key;

    protected override void Awake()
    {
        base.Awake();
        var label = GetComponent<Text>();
        if (label is RichText rich)
        {
            _richText = rich;
            if (_key.Length == 0) _key = rich.Value;
            usingRichText = true;
        }
        else if (label != null)
        {
            _text = label;
            if (_key.Length == 0) _key = label.Value;
        }
        else
        {
            Engine.Log.Error("Text component not found for translation");
            return;
        }
        _manager = VELMANAGER?.i18nManager;
        UpdateText();
        _manager?.AddElement(this);
    }

    public void UpdateText()
    {
        if (_manager == null) return;
        var text = _manager.GetString(_key).Replace(GdprManager.GAME_PLACEHOLDER, Engine.Application.ProductName, StringComparison.Ordinal);
        if (usingRichText) _richText!.Value = text;
        else if (_text != null) _text.Value = text;
    }

    protected override void OnDestroyNotQuitting() => _manager?.DelElement(this);
}
