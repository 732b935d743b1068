/*
 * Runs the inherited dashboard data tests against the SQLite store.
 */
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests.Stores;

public sealed class DashboardDataOnSqliteTests() : DashboardDataTests(TestStore.Sqlite);
