namespace Keykeepers.Backend.CrossPromo;

/// <summary>The envelope of every successful answer: the payload under "data".</summary>
public sealed record ObjectJson<T>(T data);
