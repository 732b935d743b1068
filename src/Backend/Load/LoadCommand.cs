/*
 * Measures how quickly backends answer session posts. RunAsync parses the arguments, sends each
 * target a warm-up post, then runs the timed posts in parallel. Latencies and status counts go
 * into concurrent collections, which Report reads only after the last post has ended. The exit
 * code is 2 for bad arguments, 1 when a warm-up or any timed post gets something other than 200,
 * and 0 otherwise.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Keykeepers.Backend.Load;

/// <summary>
/// "--load URL[,URL...]": posts session documents to running backends from concurrent clients, spread
/// over the addresses in turn, and prints posts per second and latency percentiles. A measuring tool
/// for a publisher's own deployment, not part of serving.
/// </summary>
public static class LoadCommand
{
    public const string Flag = "--load";

    public static bool IsRequested(string[] args) => args.Contains(Flag);

    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        if (!LoadOptions.TryParse(args, out var options, out var error))
        {
            output.WriteLine(error);
            output.WriteLine(LoadOptions.Usage);
            return 2;
        }
        // Allows each client a connection of its own even if all of them hit one address at once.
        // With a lower cap, posts would wait inside HttpClient and that wait would count as
        // latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Clients }) { Timeout = TimeSpan.FromSeconds(60) };
        if (await WarmUpAsync(http, options) is { } problem)
        {
            output.WriteLine(problem);
            return 1;
        }
        var latencies = new ConcurrentBag<double>();
        var statuses = new ConcurrentDictionary<int, int>();
        var clock = Stopwatch.StartNew();
        await Parallel.ForEachAsync(Enumerable.Range(0, options.Sessions), new ParallelOptions { MaxDegreeOfParallelism = options.Clients },
            async (i, cancellationToken) =>
            {
                // Takes the targets in turn: with 3 of them, posts 0 to 4 go to 0, 1, 2, 0, 1.
                var target = options.Targets[i % options.Targets.Count];
                var body = LoadDocument.Create(i, options.Games);
                // Stamped after the document is built, so building it is left out of the latency,
                // though it does count in posts per second.
                var started = Stopwatch.GetTimestamp();
                var status = await PostAsync(http, target, body, cancellationToken);
                latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                statuses.AddOrUpdate(status, 1, (_, n) => n + 1);
            });
        clock.Stop();
        Report(output, options, clock.Elapsed, [.. latencies], statuses);
        return statuses.Keys.All(status => status == 200) ? 0 : 1;
    }

    static async Task<string?> WarmUpAsync(HttpClient http, LoadOptions options)
    {
        // Connections, JIT and pools are settled before the clock starts; the warm-up sessions are stored too.
        for (var i = 0; i < options.Targets.Count; i++)
        {
            // Warm-up indexes carry on where the timed ones end: with 20000 sessions the first is
            // 20000.
            var status = await PostAsync(http, options.Targets[i], LoadDocument.Create(options.Sessions + i, options.Games), CancellationToken.None);
            if (status != 200) return $"{options.Targets[i]} answered {(status == 0 ? "nothing" : status)} to the warm-up post";
        }
        return null;
    }

    /// <summary>
    /// Returns the HTTP status, or 0 when the request fails without one. No real status is 0, so
    /// Report can show it as "no answer" and the exit code treats it as a failure.
    /// </summary>
    static async Task<int> PostAsync(HttpClient http, Uri target, string body, CancellationToken cancellationToken)
    {
        try
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            // The relative path is appended only because LoadOptions ends each target with "/";
            // otherwise it would replace the last segment of the target's path.
            using var response = await http.PostAsync(new Uri(target, "v6/analytics/session"), content, cancellationToken);
            return (int)response.StatusCode;
        }
        catch (HttpRequestException)
        {
            return 0;
        }
    }

    static void Report(TextWriter output, LoadOptions options, TimeSpan elapsed, double[] latencies, ConcurrentDictionary<int, int> statuses)
    {
        Array.Sort(latencies);
        // Picks a percentile by rank from the sorted array: of 200 latencies, 0.50 takes index
        // 100, and 1.0 gives 200, which the clamp holds at 199. It needs at least one latency,
        // which the minimum of one session ensures.
        string Ms(double fraction) => latencies[Math.Min(latencies.Length - 1, (int)(fraction * latencies.Length))].ToString("F1", CultureInfo.InvariantCulture);
        output.WriteLine($"{latencies.Length} posts to {options.Targets.Count} backend(s) from {options.Clients} clients, {options.Games} games each, in {elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture)} s");
        output.WriteLine($"posts/s {(latencies.Length / elapsed.TotalSeconds).ToString("F0", CultureInfo.InvariantCulture)}  p50 {Ms(0.50)} ms  p99 {Ms(0.99)} ms  max {Ms(1.0)} ms");
        output.WriteLine("answers " + string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => $"{(s.Key == 0 ? "no answer" : s.Key)}: {s.Value}")));
    }
}
