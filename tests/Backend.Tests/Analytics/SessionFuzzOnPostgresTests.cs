/*
 * Runs the inherited fuzz test on Postgres, inside the PostgresCollection test collection.
 */
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests.Stores;

[Collection(PostgresCollection.Name)]
public sealed class SessionFuzzOnPostgresTests(PostgresServer server) : SessionFuzzTests(server), IOnPostgres;
