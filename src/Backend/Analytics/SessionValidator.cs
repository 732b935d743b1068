/*
 * Decides whether a parsed session document may be kept: null accepts it, and a string gives the
 * first problem found. SessionDocumentReader.TryRead calls Validate after deserialising and builds
 * a SessionDocument only on null. Validate first proves that the document, its session and both
 * keys exist, then runs the section checks, which are chained with ?? so that the first non-null
 * reason stops the rest. The checks share no state. Reasons name a member or a position and not
 * the value found, since they go into the answer and the log.
 */
namespace Keykeepers.Backend.Analytics;

/// <summary>
/// What a parsed document must also satisfy before it is stored: the members the backend relies on are
/// present, counters and times are not negative, frame rates are ones a screen shows, decimals are finite,
/// stored texts are short and printable, and lists are no longer than a session makes. A document that
/// fails any of these would put figures on the dashboard that no player produced.
/// </summary>
public static class SessionValidator
{
    /// <summary>
    /// Inclusive: 1000 passes, 1001 is refused.
    /// </summary>
    public const int MaxFps = 1000;
    /// <summary>
    /// Counted in UTF-16 code units, so a character stored as a surrogate pair uses two of the 256.
    /// </summary>
    public const int MaxTextLength = 256;

    public static string? Validate(AppData? app)
    {
        // A body holding just the JSON literal null deserialises without an exception and arrives
        // here as null.
        if (app is null) return "the document must be a JSON object";
        if (string.IsNullOrEmpty(app.device_key)) return "device_key is missing";
        var session = app.session;
        if (session is null) return "session is missing";
        if (string.IsNullOrEmpty(session.key)) return "session.key is missing";
        // Must stay below the null checks: Texts dereferences the session without testing it, and
        // SessionDocument relies on both keys being there.
        return Texts(app) ?? Counters(app, session) ?? Games(session.games) ?? Events(session.events)
            ?? Money(session);
    }

    /// <summary>
    /// Text lets null through, so the game and SDK members are optional here; only the two keys
    /// were required earlier.
    /// </summary>
    static string? Texts(AppData app) =>
        Text("device_key", app.device_key) ?? Text("game_key", app.game_key) ?? Text("game_version", app.game_version)
        ?? Text("game_ab_testing", app.game_ab_testing) ?? Text("sdk_version", app.sdk_version)
        ?? Text("session.key", app.session!.key);

    static string? Counters(AppData app, SessionData s) =>
        NotNegative("device_memory_size", app.device_memory_size)
        ?? NotNegative("device_processor_count", app.device_processor_count)
        ?? NotNegative("device_processor_frequency", app.device_processor_frequency)
        ?? NotNegative("session.nb_start", s.nb_start) ?? NotNegative("session.nb_win", s.nb_win)
        ?? NotNegative("session.nb_lose", s.nb_lose) ?? NotNegative("session.playtime", s.playtime)
        ?? NotNegative("session.time_load", s.time_load) ?? NotNegative("session.time_no_ads", s.time_no_ads)
        ?? NotNegative("session.time_ads", s.time_ads)
        ?? Fps("session.fps", s.fps) ?? Fps("session.fps_no_ads", s.fps_no_ads) ?? Fps("session.fps_ads", s.fps_ads);

    static string? Games(List<GameData?>? games)
    {
        if (games is null) return null;
        if (games.Count > SessionDocumentReader.MaxGames) return $"session.games holds more than {SessionDocumentReader.MaxGames} games";
        for (var i = 0; i < games.Count; i++)
        {
            var game = games[i];
            var at = $"session.games[{i}]";
            // Has to come before the member reads below, which would throw on a null entry.
            if (game is null) return "session.games holds a null entry";
            var error = NotNegative(at + ".level", game.level) ?? NotNegative(at + ".playtime", game.playtime)
                ?? Finite(at + ".score", game.score) ?? Text(at + ".status", game.status);
            if (error is not null) return error;
        }
        return null;
    }

    static string? Events(Dictionary<string, int>? events)
    {
        if (events is null) return null;
        if (events.Count > SessionDocumentReader.MaxEvents) return $"session.events holds more than {SessionDocumentReader.MaxEvents} counters";
        var i = 0;
        foreach (var (name, amount) in events)
        {
            // An event's name is the sender's text, so the reason gives its position in
            // enumeration order instead.
            var error = Text($"the name of event {i}", name) ?? NotNegative($"the counter of event {i}", amount);
            // Text accepts an empty string, hence this separate test. ??= keeps an earlier reason:
            // an empty name counting -1 is reported as a negative counter.
            if (string.IsNullOrEmpty(name)) error ??= $"event {i} has an empty name";
            if (error is not null) return error;
            i++;
        }
        return null;
    }

    static string? Money(SessionData s) =>
        Purchases(s.inApps) ?? Revenues("session.ads_interstitial", s.ads_interstitial)
        ?? Revenues("session.ads_rewarded", s.ads_rewarded) ?? Revenues("session.ads_banner", s.ads_banner);

    static string? Purchases(List<InAppData?>? inApps)
    {
        if (inApps is null) return null;
        if (inApps.Count > SessionDocumentReader.MaxGames) return $"session.inApps holds more than {SessionDocumentReader.MaxGames} entries";
        for (var i = 0; i < inApps.Count; i++)
        {
            // A null entry is skipped here, whereas Games refuses one. The second pattern matches
            // only when Finite returned a reason.
            if (inApps[i] is { } purchase && Finite($"session.inApps[{i}].price", purchase.price) is { } error) return error;
        }
        return null;
    }

    /// <summary>
    /// The list argument is the JSON path put into reasons, which lets one method serve all three
    /// ad lists.
    /// </summary>
    static string? Revenues(string list, List<AdData?>? ads)
    {
        if (ads is null) return null;
        if (ads.Count > SessionDocumentReader.MaxGames) return $"{list} holds more than {SessionDocumentReader.MaxGames} entries";
        for (var i = 0; i < ads.Count; i++)
        {
            if (ads[i] is { } ad && Finite($"{list}[{i}].revenue", ad.revenue) is { } error) return error;
        }
        return null;
    }

    static string? NotNegative(string member, int value) => value < 0 ? member + " is negative" : null;

    static string? Fps(string member, int value) =>
        value is < 0 or > MaxFps ? $"{member} is outside 0 to {MaxFps}" : null;

    /// <summary>
    /// A valid JSON number can still overflow: 1e39 is beyond float's range and is read as
    /// infinity.
    /// </summary>
    static string? Finite(string member, float value) => float.IsFinite(value) ? null : member + " is not a finite number";

    /// <summary>Stored texts: bounded, no control characters, no unpaired surrogate (a server database refuses those).
    /// The ad queries' stored values are held to the same rule.</summary>
    public static string? Text(string member, string? value)
    {
        if (value is null) return null;
        if (value.Length > MaxTextLength) return $"{member} is longer than {MaxTextLength} characters";
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsControl(c)) return member + " holds a control character";
            // Steps over the low half of a valid pair; otherwise the next pass would meet it alone
            // and refuse it. For units 0061 D83D DE00, i goes from 1 to 2 here, and the loop then
            // ends.
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) i++;
            else if (char.IsSurrogate(c)) return member + " holds an unpaired surrogate";
        }
        return null;
    }
}
