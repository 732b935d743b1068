using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Services;

/// <summary>
/// One façade over the attribution wrappers the configuration enables: it starts them, hands them
/// named events and the player's analytics consent (at start and whenever the answer changes),
/// and raises <see cref="OnMmpsInit"/> once they are started.
/// </summary>
[ExecutionOrder(-10)]
public sealed class MmpManager : BaseManager
{
    readonly List<MmpBaseManager> _mmps = new();
    VelDataManager? _consentSource;

    public AdjustManager? adjustManager;
    public TenjinManager? tenjinManager;

    public event Action? OnMmpsInit;

    public bool IsInit { get; private set; }
    public IReadOnlyList<MmpBaseManager> Mmps => _mmps;

    protected override void Awake()
    {
        base.Awake();
        var config = Config;
        if (config.MmpAdjust && adjustManager != null) _mmps.Add(adjustManager);
        if (config.MmpTenjin && tenjinManager != null) _mmps.Add(tenjinManager);
        _consentSource = VELMANAGER?.dataManager;
        if (_consentSource != null) _consentSource.OnGdprAnalyticsChanged += SetConsent;
    }

    protected override void OnDestroy()
    {
        if (_consentSource != null) _consentSource.OnGdprAnalyticsChanged -= SetConsent;
        base.OnDestroy();
    }

    public void Init()
    {
        if (IsInit) return;
        IsInit = true;
        foreach (var mmp in _mmps)
        {
            mmp.SceneObject.SetActive(true);
            mmp.Init();
        }
        SetConsent(Managers.Data?.GetGdprAnalytics() ?? true);
        OnMmpsInit?.Invoke();
    }

    /// <summary>True when at least one wrapper took the event.</summary>
    public bool SendEvent(string eventName)
    {
        var taken = false;
        foreach (var mmp in _mmps) taken |= mmp.SendEvent(eventName);
        return taken;
    }

    public void SetConsent(bool consent)
    {
        foreach (var mmp in _mmps) mmp.SetConsent(consent);
    }
}
