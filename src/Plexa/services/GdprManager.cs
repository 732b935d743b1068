using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using Plexa.Core;

namespace Plexa.Services;

/// <summary>
/// The consent screens: step 1 offers to accept everything or to choose; step 2 explains and lists
/// the partners, each a button to its privacy policy; step 3 has the two toggles, analytics and
/// personalised ads. Any accept button stores the answers and closes the screens, then runs the
/// action handed to <see cref="Show"/>.
/// </summary>
[ExecutionOrder(-10)]
public sealed class GdprManager : BaseManager
{
    public const string GAME_PLACEHOLDER = "[GAME]";

    static readonly (string Label, bool Display)[] Partners =
    [
        ("AdColony", true), ("Amazon", false), ("AppLovin", true), ("Facebook", true), ("Fyber", true),
        ("Google", true), ("InMobi", true), ("IronSource", true), ("Line", true), ("Mintegral", true),
        ("MyTarget", true), ("ByteDance", true), ("Smaato", false), ("TapJoy", false), ("Tenjin", true),
        ("TikTok", true), ("UnityAds", true), ("Vungle", true),
    ];

    Action? _action;

    public Canvas? canvas;
    public Prefab<Button>? pfBPrivacy;
    public SceneObject? gridPrivacies;
    public SceneObject? step1;
    public SceneObject? step2;
    public SceneObject? step3;
    public Button? bS1Accept;
    public Button? bS1No;
    public Button? bS2Accept;
    public Button? bS2Next;
    public Button? bS3Accept;
    public Button? bS3Back;
    public Toggle? togAnalytics;
    public Toggle? togAds;
    public Text[] texts = [];
    public Privacy[] privacies = [];

    public bool IsOpen => canvas != null && canvas.SceneObject.ActiveSelf;

    VelDataManager? Data => VELMANAGER?.dataManager;

    protected override void Awake()
    {
        base.Awake();
        privacies = BuildPrivacies(PartnerPageBase());
        InitPrivacies();
        HideAllSteps();
        var product = Engine.Application.ProductName;
        foreach (var text in texts) text.Value = text.Value.Replace(GAME_PLACEHOLDER, product, StringComparison.Ordinal);
        if (bS1Accept != null) bS1Accept.OnClick += Accept;
        if (bS1No != null) bS1No.OnClick += ShowStep2;
        if (bS2Accept != null) bS2Accept.OnClick += Accept;
        if (bS2Next != null) bS2Next.OnClick += ShowStep3;
        if (bS3Accept != null) bS3Accept.OnClick += ConfirmChoices;
        if (bS3Back != null) bS3Back.OnClick += ShowStep2;
    }

    public void Show(Action? action)
    {
        togAnalytics?.SetIsOnWithoutNotify(Data?.GetGdprAnalytics() ?? true);
        togAds?.SetIsOnWithoutNotify(Data?.GetGdprAds() ?? true);
        // A request while the screens are up joins the one on screen: the player answers once and
        // every caller hears it (the first caller may be waiting to bring the banner back).
        _action = IsOpen ? _action + action : action;
        ShowStep(step1);
    }

    public void Accept()
    {
        Data?.SetGdprAnalytics(true);
        Data?.SetGdprAds(true);
        Close();
    }

    public void ShowStep(SceneObject? step)
    {
        HideAllSteps();
        canvas?.SceneObject.SetActive(true);
        step?.SetActive(true);
    }

    public void ShowStep2() => ShowStep(step2);

    public void ShowStep3() => ShowStep(step3);

    public void HideAllSteps()
    {
        canvas?.SceneObject.SetActive(false);
        step1?.SetActive(false);
        step2?.SetActive(false);
        step3?.SetActive(false);
    }

    public void InitPrivacies()
    {
        if (pfBPrivacy == null || gridPrivacies == null) return;
        foreach (var privacy in privacies)
        {
            if (!privacy.display) continue;
            var button = Engine.Instantiate(pfBPrivacy, gridPrivacies.Transform);
            button.SceneObject.SetActive(true);
            var label = button.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.Value = privacy.label;
            var link = privacy.link;
            button.OnClick += () => OpenLink(link);
        }
    }

    /// <summary>Each partner's entry on the publisher's privacy page, which lists the partners' own policies.</summary>
    public static Privacy[] BuildPrivacies(string pageBase)
    {
        var list = new Privacy[Partners.Length];
        for (var i = 0; i < Partners.Length; i++)
        {
            var (label, display) = Partners[i];
            list[i] = new Privacy(label, pageBase + "#partner-" + label.ToLowerInvariant(), display);
        }
        return list;
    }

    void ConfirmChoices()
    {
        Data?.SetGdprAnalytics(togAnalytics?.IsOn ?? true);
        Data?.SetGdprAds(togAds?.IsOn ?? true);
        Close();
    }

    void Close()
    {
        HideAllSteps();
        var action = _action;
        _action = null;
        action?.Invoke();
    }

    string PartnerPageBase() => Managers.Ads?.DATA_PRIVACY_URL ?? Managers.Requests?.GetUrlEmpty("privacy") ?? "";

    void OpenLink(string url)
    {
        if (!Engine.Application.OpenUrl(url))
            Engine.Log.Warning("[Plexa - GDPR] a partner link is not an http(s) address; it is not opened.");
    }
}
