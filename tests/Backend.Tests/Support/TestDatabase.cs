using System.Data.Common;

namespace Keykeepers.Backend.Tests.Support;

/// <param name="Args">What the backend is started with to use it (none for the SQLite file in the data directory).</param>
/// <param name="Connect">A new, unopened connection that does not pool, for the test's own queries.</param>
public sealed record TestDatabase(IReadOnlyList<string> Args, Func<DbConnection> Connect);
