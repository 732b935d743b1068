using Xunit.Abstractions;
using Xunit.Sdk;

namespace Keykeepers.Backend.Tests.Support;

/// <summary>Why a test of this class cannot run here, or null when it can.</summary>
public static class StoreSkip
{
    public static string? Reason(ITestMethod testMethod) =>
        typeof(IOnPostgres).IsAssignableFrom(testMethod.TestClass.Class.ToRuntimeType()) && PostgresBinaries.Find() is null
            ? PostgresBinaries.SkipReason
            : null;

    public static IXunitTestCase Skipped(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, string reason) =>
        new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), testMethod, reason);
}
