namespace Plexa.Core;

/// <summary>Optional SDK logs, switched on per category in the configuration.</summary>
[Flags]
public enum VelLogCategories
{
    None = 0,
    PxResourceLoad = 1,
    PxRequests = 2,
    ApplovinMax = 4,
}
