namespace Keykeepers.Backend.Analytics;

/// <summary>A session document that passed validation, with the text exactly as it was received.</summary>
public sealed record SessionDocument(AppData App, SessionData Session, string Raw)
{
    public string Key => Session.key!;
    public string DeviceKey => App.device_key!;
}
