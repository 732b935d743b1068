using System.Data.Common;
using System.Globalization;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// Records cross-promotion requests, displays and clicks, and gives each device key the small
/// integer identifier that ads carry back as their device id. The id is the database's, so a device
/// keeps it whichever backend it asks. An event without a device key (a player who refused consent)
/// is kept without a device, as a count of what was shown, and its answer carries device id 0.
/// </summary>
public sealed class AdEventStore(BackendDatabase database)
{
    public sealed record AdEvent(
        string Action, string GameKey, string? GameVersion, string? Sample, string? DeviceKey,
        int AdsGameId, int AdsVideoId, DateTimeOffset ReceivedAt);

    public const int AnonymousDeviceId = 0;

    /// <returns>The device id of the event's device, <see cref="AnonymousDeviceId"/> for an event without one.</returns>
    public Task<int> RecordAsync(AdEvent adEvent, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            int? deviceId = adEvent.DeviceKey is { } deviceKey ? await DeviceIdAsync(connection, transaction, deviceKey, cancellationToken) : null;
            const string sql = """
                INSERT INTO ad_events (action, game_key, game_version, game_ab_testing, device_id,
                    ads_game_id, ads_video_id, received_at)
                VALUES (@action, @game, @version, @sample, @device, @adsGame, @adsVideo, @received)
                """;
            await using var command = connection.Command(sql, transaction)
                .With("@action", adEvent.Action).With("@game", adEvent.GameKey)
                .With("@version", adEvent.GameVersion).With("@sample", adEvent.Sample)
                .With("@device", deviceId).With("@adsGame", adEvent.AdsGameId)
                .With("@adsVideo", adEvent.AdsVideoId).With("@received", Timestamps.Format(adEvent.ReceivedAt));
            await command.ExecuteNonQueryAsync(cancellationToken);
            return deviceId ?? AnonymousDeviceId;
        }, cancellationToken);

    static async Task<int> DeviceIdAsync(DbConnection connection, DbTransaction transaction, string deviceKey, CancellationToken cancellationToken)
    {
        // Two backends meeting a new device at once: the second insert waits for the first and does nothing,
        // and both then read the one id.
        await using (var insert = connection.Command("INSERT INTO devices (device_key) VALUES (@key) ON CONFLICT (device_key) DO NOTHING", transaction)
            .With("@key", deviceKey))
            await insert.ExecuteNonQueryAsync(cancellationToken);
        await using var select = connection.Command("SELECT device_id FROM devices WHERE device_key = @key", transaction).With("@key", deviceKey);
        return Convert.ToInt32(await select.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture);
    }
}
