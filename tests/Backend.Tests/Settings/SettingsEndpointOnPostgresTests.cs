using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests.Stores;

[Collection(PostgresCollection.Name)]
public sealed class SettingsEndpointOnPostgresTests(PostgresServer server) : SettingsEndpointTests(server), IOnPostgres;
