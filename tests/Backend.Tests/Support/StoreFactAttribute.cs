using Xunit.Sdk;

namespace Keykeepers.Backend.Tests.Support;

/// <summary>A fact of a test class that runs on more than one database: skipped, with the reason, where its database is missing.</summary>
[XunitTestCaseDiscoverer("Keykeepers.Backend.Tests.Support.StoreFactDiscoverer", "Keykeepers.Backend.Tests")]
public sealed class StoreFactAttribute : FactAttribute;
