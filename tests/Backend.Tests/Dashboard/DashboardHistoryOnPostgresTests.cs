/*
 * Runs the inherited dashboard history tests against the PostgreSQL server handed to the
 * constructor.
 */
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests.Stores;

[Collection(PostgresCollection.Name)]
public sealed class DashboardHistoryOnPostgresTests(PostgresServer server) : DashboardHistoryTests(server), IOnPostgres;
