/*
 * Runs the inherited dashboard data tests against the PostgreSQL server handed to the constructor.
 */
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests.Stores;

[Collection(PostgresCollection.Name)]
public sealed class DashboardDataOnPostgresTests(PostgresServer server) : DashboardDataTests(server), IOnPostgres;
