/*
 * Fails when SessionWire reports any difference for the assembly and namespace that hold
 * SessionData.
 */
using Plexa.Services;
using Keykeepers.Tests.Shared;

namespace Plexa.Tests.Services;

public class SessionDataTests
{
    [Fact]
    public void The_sdk_records_write_the_members_and_types_the_backend_reads()
    {
        Assert.Empty(SessionWire.Differences(typeof(SessionData).Assembly, typeof(SessionData).Namespace!));
    }
}
