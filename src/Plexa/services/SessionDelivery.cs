using System.Diagnostics;
using System.Text.Json;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Net;

namespace Plexa.Services;

/// <summary>
/// Gets session documents to the backend. Each is kept in the outbox before it is posted and
/// leaves it only once the backend has acknowledged it; what is left is posted again, oldest first,
/// after a backoff, on resume and on the next launch. The session still being played is kept as a
/// checkpoint that each new checkpoint replaces and that is never posted while it is open: the
/// backend stores a session once, by its key, so only its last state may reach it. A document
/// the backend calls bad (400, 413, 415, 422) is dropped with a warning; every other failure keeps it.
/// A backend that says how long to wait (a 503 or 429 with Retry-After, as during a database outage)
/// is left alone that long, at least: neither a resume nor the quit step posts before then.
/// </summary>
public sealed class SessionDelivery
{
    public const float MaxRetryDelay = 60f;

    /// <summary>Starts the POST of one document; <paramref name="finished"/> gets the request once done. Null when nothing can be sent.</summary>
    public delegate WebRequest? Sender(string json, Action<WebRequest> finished);

    readonly string? _directory;
    readonly Sender _send;
    readonly Log _log;
    SessionOutbox? _outbox;
    SessionOutbox.Entry? _open;
    WebRequest? _inflight;
    SessionOutbox.Entry? _inflightEntry;
    float _backoff;
    float _retryDelay;
    double _retryAt;
    // Until when the backend asked not to be posted to (its Retry-After); resumes and the quit step keep to it too.
    double _serverWaitUntil;
    double _now;

    public SessionDelivery(string? outboxDirectory, Sender send, Log log)
    {
        _directory = outboxDirectory;
        _send = send;
        _log = log;
    }

    /// <summary>Opened on first use: the quit step may need it before the start step ever ran.</summary>
    public SessionOutbox Outbox => _outbox ??= new SessionOutbox(_directory, _log.Warning, _log.Error, _log.Info);

    public bool IsPosting => _inflight != null;

    /// <summary>Seconds until the next try after a failure; 0 when nothing failed.</summary>
    public float RetryDelay => _retryDelay;

    /// <summary>Keeps the open session's state in place of its previous checkpoint; nothing is posted.</summary>
    public void Checkpoint(string sessionKey, string json) => _open = Keep(sessionKey, json);

    /// <summary>The session has ended: its final state replaces its checkpoint and is posted.</summary>
    public void Close(string sessionKey, string json)
    {
        var wasOpen = IsOpen(sessionKey);
        Keep(sessionKey, json);
        if (wasOpen) _open = null;
        SendPending();
    }

    /// <summary>Every frame: posts the oldest closed document once the backoff has passed.</summary>
    public void Update(double now)
    {
        _now = now;
        if (_inflight == null && now >= _retryAt && HasSendable()) SendPending();
    }

    /// <summary>Tries again at once (start, resume), whatever the backoff said.</summary>
    public void RetryNow(double now)
    {
        _now = now;
        _retryAt = _serverWaitUntil;
        if (now >= _retryAt) SendPending();
    }

    /// <summary>
    /// Posts what the outbox holds, blocking up to <paramref name="max"/>; true when everything was
    /// accepted. What is not accepted in time stays in the outbox for the next launch.
    /// </summary>
    public bool FlushOnQuit(TimeSpan max, double now)
    {
        _now = now;
        if (now < _serverWaitUntil) return !HasSendable();
        var clock = Stopwatch.StartNew();
        while (HasSendable())
        {
            if (_inflight == null) SendPending();
            var request = _inflight;
            if (request == null) return false;
            var left = max - clock.Elapsed;
            if (left <= TimeSpan.Zero || !request.Wait(left)) return false;
            OnPosted(request);
            if (_inflight != null || _retryDelay > 0) return false;
        }
        return true;
    }

    /// <summary>Forgets every kept document, the open checkpoint included (analytics refused); a post in flight ends unheard.</summary>
    public void DiscardAll()
    {
        _open = null;
        _inflight = null;
        _inflightEntry = null;
        while (Outbox.Oldest is { } entry) Outbox.Remove(entry);
    }

    SessionOutbox.Entry? Keep(string sessionKey, string json) =>
        IsOpen(sessionKey) ? Outbox.Replace(_open!, json) : Outbox.Add(sessionKey, json);

    bool IsOpen(string sessionKey) => _open != null && _open.SessionKey == SessionOutbox.SafeName(sessionKey);

    bool HasSendable() => Sendable() != null;

    SessionOutbox.Entry? Sendable()
    {
        var entries = Outbox.Entries;
        for (var i = 0; i < entries.Count; i++)
            if (entries[i] != _open) return entries[i];
        return null;
    }

    void SendPending()
    {
        // A session closed while the backend asked for quiet waits too.
        if (_inflight != null || _now < _serverWaitUntil) return;
        var entry = Sendable();
        if (entry == null) return;
        var request = _send(entry.Json, OnPosted);
        if (request == null) return;
        _inflightEntry = entry;
        _inflight = request;
        // A sender that finished at once (a malformed address) has already called back.
        if (request.IsDone) OnPosted(request);
    }

    void OnPosted(WebRequest request)
    {
        if (request != _inflight) return;
        var entry = _inflightEntry!;
        _inflight = null;
        _inflightEntry = null;
        if (IsAcknowledged(request)) { Accepted(entry); return; }
        if (IsRefusedAsBad(request))
        {
            _log.Warning($"[Plexa - Analytics] the backend refused session {entry.Name} as bad (HTTP {request.StatusCode}); it is dropped.");
            Outbox.Remove(entry);
            return;
        }
        ScheduleRetry(request);
    }

    void Accepted(SessionOutbox.Entry entry)
    {
        Outbox.Remove(entry);
        _backoff = 0;
        _retryDelay = 0;
        _retryAt = 0;
        _serverWaitUntil = 0;
    }

    void ScheduleRetry(WebRequest request)
    {
        _backoff = _backoff <= 0 ? 1f : MathF.Min(_backoff * 2f, MaxRetryDelay);
        // Only a busy or unavailable backend's wait is taken; elsewhere a Retry-After means nothing here.
        var asked = request.StatusCode is 429 or 503 && request.RetryAfter is { } after ? (float)after.TotalSeconds : 0f;
        _retryDelay = MathF.Max(_backoff, asked);
        _retryAt = _now + _retryDelay;
        if (asked > 0) _serverWaitUntil = _now + asked;
        var why = request.StatusCode == 0 ? request.Error : request.IsSuccess ? "an answer that is not the backend's" : "HTTP " + request.StatusCode;
        var told = asked > 0 ? $", the backend asked for {asked:0} s" : "";
        _log.Info($"[Plexa - Analytics] session post failed ({why}{told}); next try in {_retryDelay:0} s.");
    }

    /// <summary>Only the backend's own status says a document was taken: a proxy's or portal's 200 page keeps it.</summary>
    static bool IsAcknowledged(WebRequest request)
    {
        if (!request.IsSuccess || string.IsNullOrEmpty(request.Text)) return false;
        try
        {
            using var answer = JsonDocument.Parse(request.Text);
            return answer.RootElement.ValueKind == JsonValueKind.Object
                && answer.RootElement.TryGetProperty("data", out var data)
                && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("status", out var status)
                && status.ValueKind == JsonValueKind.String
                && status.GetString() is "stored" or "duplicate";
        }
        catch (JsonException) { return false; }
    }

    static bool IsRefusedAsBad(WebRequest request) =>
        request.Result == WebRequestResult.ProtocolError && request.StatusCode is 400 or 413 or 415 or 422;
}
