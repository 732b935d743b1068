/*
 * Replaces a fact by a single skipped case at discovery when StoreSkip gives a reason;
 * StoreFactAttribute refers to this class by its name as a string, so rename both together.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Keykeepers.Backend.Tests.Support;

public sealed class StoreFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        StoreSkip.Reason(testMethod) is { } reason
            ? [StoreSkip.Skipped(DiagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, factAttribute);
}
