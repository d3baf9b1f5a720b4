/*
 * Collects log lines from all categories in one concurrent queue: each logger made here holds its
 * category and adds to its owner's Lines, so threads may log while a test reads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Motoville.Services.Tests.Support;

/// <summary>Keeps every log line the services write, so tests can bound their volume and look for exceptions.</summary>
public sealed class LogCapture : ILoggerProvider
{
    public sealed record Line(string Category, LogLevel Level, string Text, Exception? Exception);

    public ConcurrentQueue<Line> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Also matches the word in the text, case-sensitively, to catch exceptions formatted into a
    /// message instead of passed along. Evaluated afresh on each enumeration.
    /// </summary>
    public IEnumerable<Line> WithExceptions => Lines.Where(l => l.Exception is not null || l.Text.Contains("Exception", StringComparison.Ordinal));

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue(new Line(category, logLevel, formatter(state, exception), exception));
    }
}
