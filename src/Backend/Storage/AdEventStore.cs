using System.Data.Common;
using System.Globalization;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// Records cross-promotion requests, displays and clicks, and gives each device key the small
/// integer identifier that ads carry back as their device id. The id is the database's, so a device
/// keeps it whichever backend it asks. An event without a device key (a player who refused consent)
/// is kept without a device, as a count of what was shown, and its answer carries device id 0.
/// </summary>
public sealed class AdEventStore(BackendDatabase database, RollupBuckets buckets)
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
            await RollUpAsync(connection, transaction, adEvent, cancellationToken);
            return deviceId ?? AnonymousDeviceId;
        }, cancellationToken);

    /// <summary>Counted per day, asking game (of the catalogue, else "(other)") and promoted game, for the dashboard.</summary>
    async Task RollUpAsync(DbConnection connection, DbTransaction transaction, AdEvent adEvent, CancellationToken cancellationToken)
    {
        var game = (await buckets.GamesAsync(connection, transaction, cancellationToken))(adEvent.GameKey);
        const string sql = """
            INSERT INTO promo_rollup (day, game_key, ads_game_id, requests, displays, clicks, shard)
            VALUES (@day, @game, @adsGame, @requests, @displays, @clicks, @shard)
            ON CONFLICT (day, game_key, ads_game_id, shard) DO UPDATE SET requests = promo_rollup.requests + excluded.requests,
                displays = promo_rollup.displays + excluded.displays, clicks = promo_rollup.clicks + excluded.clicks
            """;
        await using var command = connection.Command(sql, transaction)
            .With("@day", SessionRollup.Day(adEvent.ReceivedAt)).With("@game", game).With("@adsGame", adEvent.AdsGameId)
            .With("@requests", adEvent.Action == "request" ? 1L : 0L).With("@displays", adEvent.Action == "display" ? 1L : 0L)
            .With("@clicks", adEvent.Action == "click" ? 1L : 0L)
            // Requests answered at once add to rows of their own rather than wait for each other's commits.
            .With("@shard", Random.Shared.Next(Schema.Shards));
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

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
