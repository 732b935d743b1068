/*
 * Replaces a theory by one skipped case, not one per data row, when StoreSkip gives a reason;
 * StoreTheoryAttribute names this class in a string, so rename both together.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Keykeepers.Backend.Tests.Support;

public sealed class StoreTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        StoreSkip.Reason(testMethod) is { } reason
            ? [StoreSkip.Skipped(DiagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}
