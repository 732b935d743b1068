using Plexa.Core;
using Plexa.Outside;

namespace Plexa.Services;

/// <summary>The first attribution wrapper: it only starts its SDK, with the app token, in production, silenced.</summary>
public sealed class AdjustManager : MmpBaseManager
{
    public const string MISSING_TOKEN = "[ADJUST] you active adjust but you forget the AppToken";

    public override void Init()
    {
        var token = Config.MmpAdjustAppToken ?? "";
        if (token == "")
        {
            PartnerKeys.PartnerSays(Engine, MISSING_TOKEN);
            return;
        }
        var config = new TrackerStartConfig(token, TrackerStartConfig.Production, AllowSuppressLogging: true)
        {
            LogLevel = TrackerLogLevel.Suppress,
        };
        OutsideServices.FindAttribution(Engine).Install.Start(config);
    }
}
