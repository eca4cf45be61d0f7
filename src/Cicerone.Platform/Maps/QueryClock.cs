using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Cicerone.Platform;

/// <summary>
/// A time limit on the queries of one SQLite connection: SQLite calls the progress handler every
/// few thousand steps of a query, and a query past its deadline is interrupted there (it fails with
/// <see cref="Interrupted"/>), so a query over an endless view ends like any other error.
/// </summary>
sealed class QueryClock
{
    /// <summary>SQLite's result code of an interrupted query (SQLITE_INTERRUPT).</summary>
    public const int Interrupted = 9;
    const int StepsBetweenLooks = 10_000;

    long deadline; // stopwatch ticks; 0 while no query is limited
    // Kept here so the handler lives as long as the connection.
    readonly SQLitePCL.delegate_progress handler;

    public QueryClock(SqliteConnection connection)
    {
        handler = _ => Volatile.Read(ref deadline) is long d && d != 0 && Stopwatch.GetTimestamp() > d ? 1 : 0;
        SQLitePCL.raw.sqlite3_progress_handler(connection.Handle, StepsBetweenLooks, handler, null);
    }

    /// <summary>Limits the queries run until the result is disposed to <paramref name="seconds"/> in all.</summary>
    public IDisposable Limit(double seconds)
    {
        Volatile.Write(ref deadline, Stopwatch.GetTimestamp() + (long)(Math.Max(0.01, seconds) * Stopwatch.Frequency));
        return new Lift(this);
    }

    sealed class Lift(QueryClock clock) : IDisposable
    {
        public void Dispose() => Volatile.Write(ref clock.deadline, 0);
    }
}
