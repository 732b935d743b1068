/*
 * Holds one format's events, which AdMediationSdk raises from actions it queues and drains in
 * Step, so handlers run after the Load or Show call that caused them. Without subscribers a raise
 * does nothing.
 */
namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>The events of one ad format. Each carries the ad unit it is about; all are raised on the main thread, during a frame.</summary>
public sealed class AdUnitEvents : IAdUnitEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, string>? LoadFailed;
    /// <summary>
    /// The second string is the reason, such as "no ad ready"; the unit may be empty if the caller
    /// passed it so.
    /// </summary>
    public event Action<string, string>? DisplayFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? RevenuePaid;
    /// <summary>
    /// Raised once a rewarded ad has run its full duration; closing it earlier gives Hidden without
    /// this.
    /// </summary>
    public event Action<string, AdInfo>? ReceivedReward;

    internal void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);
    internal void RaiseLoadFailed(string unit, string error) => LoadFailed?.Invoke(unit, error);
    internal void RaiseDisplayFailed(string unit, string error) => DisplayFailed?.Invoke(unit, error);
    internal void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);
    internal void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);
    internal void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);
    internal void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
    internal void RaiseReceivedReward(string unit, AdInfo info) => ReceivedReward?.Invoke(unit, info);
}
