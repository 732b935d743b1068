/*
 * Runs the inherited ad endpoint tests on Postgres, inside the PostgresCollection test collection.
 */
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests.Stores;

[Collection(PostgresCollection.Name)]
public sealed class AdEndpointOnPostgresTests(PostgresServer server) : AdEndpointTests(server), IOnPostgres;
