namespace Keykeepers.Platform.Ui;

/// <summary>
/// Keeps a label of an engine screen in the player's language: it shows <see cref="Key"/> through
/// the engine's <see cref="Captions"/> now and again whenever they change, until its object goes.
/// </summary>
public sealed class CaptionLabel : Scene.Component
{
    Text? _text;
    bool _listening;

    public string Key { get; private set; } = "";

    /// <summary>Translates <paramref name="label"/> from now on, its English text being <paramref name="english"/>.</summary>
    public static CaptionLabel Attach(Text label, string english)
    {
        var caption = label.SceneObject.GetComponent<CaptionLabel>() ?? label.SceneObject.AddComponent<CaptionLabel>();
        caption._text = label;
        caption.Key = english;
        if (!caption._listening)
        {
            caption.Engine.Captions.Changed += caption.Apply;
            caption._listening = true;
        }
        caption.Apply();
        return caption;
    }

    void Apply()
    {
        if (_text != null) _text.Value = Engine.Captions.Get(Key);
    }

    protected internal override void OnDetached()
    {
        if (_listening) Engine.Captions.Changed -= Apply;
        _listening = false;
    }
}
