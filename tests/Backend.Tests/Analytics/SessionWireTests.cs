/*
 * Passes only when SessionWire finds no difference between the backend's session records and what
 * the SDK writes.
 */
using Keykeepers.Backend.Analytics;
using Keykeepers.Tests.Shared;

namespace Keykeepers.Backend.Tests;

public class SessionWireTests
{
    [Fact]
    public void The_backend_records_read_the_members_and_types_the_sdk_writes()
    {
        Assert.Empty(SessionWire.Differences(typeof(SessionData).Assembly, typeof(SessionData).Namespace!));
    }
}
