namespace Keykeepers.Platform.App;

/// <summary>How the application was installed: from a store, as a development build, or inside the editor.</summary>
public enum BuildKind { Store, Development, Editor }
