/*
 * Bridges the Microsoft logging interfaces to a GameLog: the provider makes a logger for each
 * category asked for, and that logger turns an entry into one string and forwards it as a warning
 * or an error.
 */
using Microsoft.Extensions.Logging;
using Motoville.Engine.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Motoville.Desktop;

/// <summary>The in-process online services log into the game's own log (one line each), not onto the console.</summary>
internal sealed class ServicesLogProvider(GameLog log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);

    public void Dispose() { }

    private sealed class Logger(GameLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Trace, Debug and Information entries are dropped here; Log repeats the test because
        /// callers need not ask first.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            // Only the exception's message is appended, so its type and stack trace do not reach
            // the game log.
            var text = "services (" + category + "): " + formatter(state, exception) + (exception is null ? "" : " (" + exception.Message + ")");
            if (logLevel >= LogLevel.Error) log.Error(text);
            else log.Warning(text);
        }
    }
}
