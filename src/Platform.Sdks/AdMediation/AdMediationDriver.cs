using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>
/// The mediation stand-in's foot in the scene: it steps the SDK once per frame (before the game's
/// managers, so their handlers see this frame's events) and owns the ad card, banner and debugging
/// screen canvases.
/// </summary>
[ExecutionOrder(-30)]
public sealed class AdMediationDriver : Behaviour
{
    public const string ObjectName = "Ad Mediation";
    public const int CardSortingOrder = 1000;
    public const int BannerSortingOrder = 900;
    public const int DebuggerSortingOrder = 1100;

    AdMediationSdk _sdk = null!;

    public AdCardView Card { get; private set; } = null!;
    public BannerView Banner { get; private set; } = null!;
    public MediationDebuggerView Debugger { get; private set; } = null!;

    internal static AdMediationDriver Create(Engine engine, AdMediationSdk sdk)
    {
        AdMediationDriver driver = null!;
        engine.Build(() =>
        {
            var obj = engine.CreateObject(ObjectName);
            driver = obj.AddComponent<AdMediationDriver>();
            driver._sdk = sdk;
            driver.Card = AdCardView.Build(engine, obj.Transform, sdk);
            driver.Banner = BannerView.Build(engine, obj.Transform, sdk);
            driver.Debugger = MediationDebuggerView.Build(engine, obj.Transform, sdk);
        });
        return driver;
    }

    protected override void Update()
    {
        _sdk.Step();
        Debugger.Refresh();
    }
}
