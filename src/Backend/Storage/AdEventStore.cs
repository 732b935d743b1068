using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// Records cross-promotion requests, displays and clicks, and gives each device key the small
/// integer identifier that ads carry back as their device id.
/// </summary>
public sealed class AdEventStore(BackendDatabase database)
{
    public sealed record AdEvent(
        string Action, string GameKey, string? GameVersion, string? Sample, string DeviceKey,
        int AdsGameId, int AdsVideoId, DateTimeOffset ReceivedAt);

    /// <returns>The device id of the event's device.</returns>
    public Task<int> RecordAsync(AdEvent adEvent, CancellationToken cancellationToken = default) =>
        database.WriteAsync((connection, transaction) =>
        {
            var deviceId = DeviceId(connection, transaction, adEvent.DeviceKey);
            const string sql = """
                INSERT INTO ad_events (action, game_key, game_version, game_ab_testing, device_id,
                    ads_game_id, ads_video_id, received_at)
                VALUES ($action, $game, $version, $sample, $device, $adsGame, $adsVideo, $received)
                """;
            using var command = connection.Command(sql, transaction)
                .With("$action", adEvent.Action).With("$game", adEvent.GameKey)
                .With("$version", adEvent.GameVersion).With("$sample", adEvent.Sample)
                .With("$device", deviceId).With("$adsGame", adEvent.AdsGameId)
                .With("$adsVideo", adEvent.AdsVideoId).With("$received", Timestamps.Format(adEvent.ReceivedAt));
            command.ExecuteNonQuery();
            return deviceId;
        }, cancellationToken);

    static int DeviceId(SqliteConnection connection, SqliteTransaction transaction, string deviceKey)
    {
        const string sql = """
            INSERT INTO devices (device_key) VALUES ($key) ON CONFLICT (device_key) DO NOTHING;
            SELECT device_id FROM devices WHERE device_key = $key;
            """;
        using var command = connection.Command(sql, transaction).With("$key", deviceKey);
        return Convert.ToInt32(command.ExecuteScalar());
    }
}
