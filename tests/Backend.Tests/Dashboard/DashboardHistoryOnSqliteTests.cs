/*
 * Runs the inherited dashboard history tests against the SQLite store.
 */
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests.Stores;

public sealed class DashboardHistoryOnSqliteTests() : DashboardHistoryTests(TestStore.Sqlite);
