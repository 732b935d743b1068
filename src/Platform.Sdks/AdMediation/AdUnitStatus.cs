namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>What the stand-in knows of one ad unit it was asked about: loading, ready, and the last event it raised for it.</summary>
public sealed class AdUnitStatus(string unit, AdFormat format)
{
    public string Unit { get; } = unit;
    public AdFormat Format { get; } = format;
    public bool Loading { get; internal set; }
    public bool Ready { get; internal set; }

    /// <summary>The last load failed (and no load since succeeded).</summary>
    public bool Failed { get; internal set; }

    /// <summary>The last event raised for the unit ("loaded", "load failed: no fill", …); "" before any.</summary>
    public string LastEvent { get; internal set; } = "";

    internal double DoneAt;
}
