/*
 * Runs the inherited logging tests against the PostgreSQL server handed to the constructor.
 */
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests.Stores;

[Collection(PostgresCollection.Name)]
public sealed class LoggingOnPostgresTests(PostgresServer server) : LoggingTests(server), IOnPostgres;
