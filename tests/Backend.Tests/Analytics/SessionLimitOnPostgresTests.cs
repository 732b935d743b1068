/*
 * Runs the inherited limit tests on Postgres, inside the PostgresCollection test collection.
 */
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests.Stores;

[Collection(PostgresCollection.Name)]
public sealed class SessionLimitOnPostgresTests(PostgresServer server) : SessionLimitTests(server), IOnPostgres;
