namespace Keykeepers.Platform.Net;

/// <summary>How a web request ended. A connection error covers refused connections, DNS failures and timeouts.</summary>
public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError }
