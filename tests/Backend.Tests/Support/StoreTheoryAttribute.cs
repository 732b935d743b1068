using Xunit.Sdk;

namespace Keykeepers.Backend.Tests.Support;

/// <summary>A theory of a test class that runs on more than one database: skipped, with the reason, where its database is missing.</summary>
[XunitTestCaseDiscoverer("Keykeepers.Backend.Tests.Support.StoreTheoryDiscoverer", "Keykeepers.Backend.Tests")]
public sealed class StoreTheoryAttribute : TheoryAttribute;
