using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests.Stores;

public sealed class SettingsEndpointOnSqliteTests() : SettingsEndpointTests(TestStore.Sqlite);
