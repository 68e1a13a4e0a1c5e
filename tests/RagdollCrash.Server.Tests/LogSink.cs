/*
 * Collects a server's log in memory: each logger it creates formats its entries into one shared
 * queue, which tests read as lines or as one text while the server runs.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using RagdollCrash.Server;

namespace RagdollCrash.Server.Tests;

/// <summary>Keeps every log line of one server, to check what it says (and what it never says).</summary>
public sealed class LogSink : ILoggerProvider
{
    readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// Copies the queue on each call, so a test can search the lines while the server's threads go
    /// on adding to them.
    /// </summary>
    public IReadOnlyList<string> Lines => lines.ToArray();

    public string All => string.Join("\n", lines);

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

    public void Dispose() { }

    sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Accepts each level, so this sink drops nothing by itself.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : " " + exception)}");
    }
}
