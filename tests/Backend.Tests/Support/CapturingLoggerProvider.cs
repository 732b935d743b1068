/*
 * Collects log lines in memory for tests: all loggers made by one provider append to the same
 * queue, and tests read it while the backend is still writing.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Keykeepers.Backend.Tests.Support;

/// <summary>Keeps every formatted log message the backend writes, under the backend's own filter rules.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider
{
    readonly ConcurrentQueue<string> _messages = new();

    public IReadOnlyCollection<string> Messages => _messages;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _messages);

    public void Dispose()
    {
    }

    sealed class Logger(string category, ConcurrentQueue<string> messages) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// The logging framework applies its filters before calling this, so accepting each level
        /// here adds nothing they dropped.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception's full text, stack trace included, ends the line; without one the line
        /// ends in a space.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            messages.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
