using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using Plexa.Core;
using Plexa.Outside;

namespace Plexa.Feedback;

/// <summary>
/// The settings panel: sound, music and vibration toggles tinted by their state and shown by their switches, the language
/// switch with the current flag, the privacy entry, a close button and the version line, whose
/// double tap opens the ad mediation's debugging screen. Its object stays hidden until
/// <see cref="Show"/>; it wakes on the first show.
/// </summary>
[ExecutionOrder(-11)]
public sealed class SettingManager : BaseManager
{
    public static readonly Color COLOR_ON = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_OFF = new(0.7f, 0.7f, 0.7f, 1f);
    public const float DOUBLE_TAP = 0.3f;

    public Button? bClose;
    public Button? bDataPrivacy;
    public Button? bSoundEffect;
    public Button? bSoundMusic;
    public Button? bVibration;
    public SceneObject? panelBts;
    public SceneObject? content;
    public Button? bLang;
    public Text? tVersion;
    public Button? bVersion;

    /// <summary>"Never" rather than 0: a first tap in the first 0.3 s of a run is not half of a double tap.</summary>
    float _versionLastClick = float.NegativeInfinity;

    /// <summary>The flag inside <see cref="bLang"/>; the button's own image when unset.</summary>
    public Image? langFlag;

    public int MediationDebuggerRequests { get; private set; }
    public int DataPrivacyRequests { get; private set; }

    VelDataManager? Data => VELMANAGER?.dataManager;

    protected override void Awake()
    {
        base.Awake();
        var config = Config;
        SetShown(bSoundEffect, config?.SoundEffect == true);
        SetShown(bSoundMusic, config?.SoundMusic == true);
        SetShown(bVibration, config?.Vibration == true);
        SetShown(bLang, false);
        if (tVersion != null) tVersion.Value = VersionLine();
        if (bVersion != null) bVersion.OnClick += OnVersionClick;
    }

    protected override void Start()
    {
        var i18n = VELMANAGER?.i18nManager;
        if (i18n != null && i18n.LanguageCount > 1 && bLang != null)
        {
            SetShown(bLang, true);
            ShowFlag(i18n);
            bLang.OnClick += () =>
            {
                i18n.NextLanguages();
                ShowFlag(i18n);
            };
        }
        panelBts?.SetActive(IsShown(bSoundEffect) || IsShown(bSoundMusic) || IsShown(bVibration) || IsShown(bLang));
        if (bClose != null) bClose.OnClick += () => SceneObject.SetActive(false);
        if (bDataPrivacy != null) bDataPrivacy.OnClick += OpenDataPrivacy;
        if (bSoundEffect != null) bSoundEffect.OnClick += () =>
        {
            Data?.ToggleSoundEffect();
            UpdateIHM();
        };
        if (bSoundMusic != null) bSoundMusic.OnClick += () =>
        {
            Data?.ToggleSoundMusic();
            Managers.Sounds?.CheckStartStopMusic();
            UpdateIHM();
        };
        if (bVibration != null) bVibration.OnClick += () =>
        {
            Data?.ToggleVibration();
            Managers.Vibration?.LightImpact(0.03f, "");
            UpdateIHM();
        };
        UpdateIHM();
    }

    public void Show() => SceneObject.SetActive(true);

    public void UpdateIHM()
    {
        var config = Config;
        var data = Data;
        if (config == null || data == null) return;
        if (config.SoundEffect) Tint(bSoundEffect, data.GetSoundEffect());
        if (config.SoundMusic) Tint(bSoundMusic, data.GetSoundMusic());
        if (config.Vibration) Tint(bVibration, data.GetVibration());
    }

    /// <summary>The privacy button's work: the ad manager's consent screens, or its privacy page where consent does not apply.</summary>
    public void OpenDataPrivacy()
    {
        DataPrivacyRequests++;
        var ads = VELMANAGER?.adsManager;
        if (ads != null) ads.DisplayGDPR();
        else Engine.Log.Warning("[Plexa] SettingManager : no ad manager to show the privacy screens");
    }

    /// <summary>The version line's double tap: the ad mediation's debugging screen, over the panel.</summary>
    public void OpenMediationDebugger()
    {
        MediationDebuggerRequests++;
        OutsideServices.FindAds(Engine).ShowMediationDebugger();
    }

    public string VersionLine()
    {
        var line = "v" + Engine.Application.Version + "  sdk" + VelConfig.VERSION;
        var sample = Managers.AbTesting?.GetPlayerSample() ?? "";
        return sample.Length == 0 ? line : line + " (" + sample + ")";
    }

    void OnVersionClick()
    {
        var now = Time.Now;
        if (now - _versionLastClick < DOUBLE_TAP) OpenMediationDebugger();
        _versionLastClick = now;
    }

    void ShowFlag(I18nManager i18n)
    {
        var image = langFlag ?? bLang?.GetComponent<Image>();
        if (image != null) image.Sprite = i18n.GetCurrentStrite();
    }

    /// <summary>The row's tint, and its switch (knob, colour and mark, the same in every language) when it has one.</summary>
    static void Tint(Button? button, bool on)
    {
        if (button == null) return;
        button.NormalColor = on ? COLOR_ON : COLOR_OFF;
        button.GetComponentInChildren<SwitchKnob>(includeInactive: true)?.Show(on);
    }

    static void SetShown(Button? button, bool shown) => button?.SceneObject.SetActive(shown);

    static bool IsShown(Button? button) => button != null && button.SceneObject.ActiveSelf;
}
