/*
 * Runs the inherited post tests on Postgres, inside the PostgresCollection test collection.
 */
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests.Stores;

[Collection(PostgresCollection.Name)]
public sealed class SessionPostOnPostgresTests(PostgresServer server) : SessionPostTests(server), IOnPostgres;
