using System.Collections;
using Keykeepers.Platform.Input;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Store;

/// <summary>
/// Base of the SDK's data and resource components, and of a game's own behaviour base: the SDK
/// root's registry slot, the quit and destruction steps, show and hide, delayed and repeating
/// callbacks, screen scale, test-build logging and the touch-keyboard prompt. The slot lives in
/// the component's own engine and empties with it.
/// </summary>
public abstract class PlexaBehaviour : Behaviour
{
    const float ReferenceWidth = 1248f;
    const float ReferenceHeight = 2688f;

    static readonly ServiceSlot<VelManager> VelManagerSlot = new(nameof(VELMANAGER));

    public VelManager? VELMANAGER { get => Engine.Services.Get(VelManagerSlot); private set => Engine.Services.Set(VelManagerSlot, value); }

    /// <summary>The SDK's managers under the root; the empty view in a scene without a root.</summary>
    protected SdkManagers Managers => VELMANAGER?.managers ?? SdkManagers.None;

    protected bool isQuitting;
    ScreenKeyboard? _keyboard;
    Action<string>? _keyboardAction;

    public VelManager? velManager
    {
        get => VELMANAGER;
        protected set => VELMANAGER = value;
    }

    /// <summary>The creation step; derived classes run this one first. The SDK root wakes before any game component.</summary>
    protected override void Awake()
    {
        if (VELMANAGER == null || VELMANAGER.IsDestroyed) VELMANAGER = VelManager.InstanceIn(Engine);
    }

    /// <summary>The quit step; derived classes run this one last.</summary>
    protected override void OnApplicationQuit() => isQuitting = true;

    /// <summary>The destruction step: the hook below only runs for a removal during play, never at shutdown.</summary>
    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    protected virtual void OnDestroyNotQuitting() { }

    public virtual void Display() => SceneObject.SetActive(true);

    public virtual void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// Calls <paramref name="lambda"/> once after <paramref name="delay"/> seconds of game time (real
    /// time when <paramref name="unscaleTIme"/>). The wait always happens, so even a delay of 0 never
    /// calls back inside this call. The callback dies with this component's object.
    /// </summary>
    public void InvokeCallback(float delay, Action lambda, bool unscaleTIme = false) =>
        CallAfter(delay, lambda, unscaleTIme);

    /// <summary>Waits <paramref name="delay"/>, then calls <paramref name="lambda"/> every <paramref name="repeatRate"/> seconds for ever.</summary>
    public void InvokeCallbackRepeating(float delay, float repeatRate, Action lambda, bool unscaleTIme = false) =>
        StartRoutine(RepeatingRoutine(delay, repeatRate, lambda, unscaleTIme));

    /// <summary>
    /// Gives the ad manager its interstitial opportunity, then goes on with <paramref name="action"/>:
    /// at once when no ad shows (or there is no ad manager), else when the ad is over.
    /// </summary>
    protected void AfterInterstitial(Action action)
    {
        var ads = Managers.Ads;
        if (ads == null) action();
        else ads.ShowInterstitial(action, -1f, false);
    }

    public float ScreenScaleW() => Engine.Screen.Width / ReferenceWidth;

    public float ScreenScaleH() => Engine.Screen.Height / ReferenceHeight;

    /// <summary>True when this component's application runs inside the editor or is a development build.</summary>
    public bool IsTestBuild() => Engine.Application.IsEditor || Engine.Application.IsDevelopmentBuild;

    public void DebugLog(object? message, SceneObject? context = null)
    {
        if (IsTestBuild()) Engine.Log.Info(WithContext(message, context));
    }

    public void DebugLogWarning(object? message, SceneObject? context = null)
    {
        if (IsTestBuild()) Engine.Log.Warning(WithContext(message, context));
    }

    public void DebugLogError(object? message, SceneObject? context = null)
    {
        if (IsTestBuild()) Engine.Log.Error(WithContext(message, context));
    }

    /// <summary>Opens the on-screen keyboard and calls <paramref name="action"/> with the text if the user confirms.</summary>
    public void OpenKeyboard(Action<string> action, string text = "", KeyboardType keyboardType = KeyboardType.Default,
        bool autocorrection = true, bool multiline = false, bool secure = false, bool alert = false,
        string textPlaceholder = "", int characterLimit = 0)
    {
        _keyboardAction = action;
        _keyboard = Engine.Keyboard.Open(text, keyboardType, autocorrection, multiline, secure, alert, textPlaceholder, characterLimit);
        if (_keyboard == null) return;
        StartRoutine(WatchKeyboard(_keyboard));
    }

    IEnumerator WatchKeyboard(ScreenKeyboard keyboard)
    {
        while (keyboard.Active) yield return null;
        if (keyboard.Status == KeyboardStatus.Done) _keyboardAction?.Invoke(keyboard.Text);
    }

    static IEnumerator RepeatingRoutine(float delay, float repeatRate, Action lambda, bool unscaleTIme)
    {
        yield return Wait(delay, unscaleTIme);
        while (true)
        {
            lambda();
            yield return Wait(repeatRate, unscaleTIme);
        }
    }

    static object Wait(float seconds, bool unscaled) =>
        unscaled ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);

    static string WithContext(object? message, SceneObject? context) =>
        context == null ? message?.ToString() ?? "null" : $"{message} ({context.Name})";
}
