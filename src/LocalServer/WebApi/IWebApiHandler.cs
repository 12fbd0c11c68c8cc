using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi;

/// <summary>One web-API request of a logged-in account, however it arrived.</summary>
/// <param name="Gsn">The account of the session that sent it; a handler acts for this account only.</param>
/// <param name="Path">What follows the API prefix, e.g. "user/hash".</param>
/// <param name="Body">The posted JSON, as sent.</param>
public sealed record WebApiRequest(long Gsn, long Usn, string Path, ReadOnlyMemory<byte> Body)
{
    /// <summary>The client's serial of the request (what follows "#" in its address), or null when it named none.</summary>
    public int? Serial { get; init; }

    /// <summary>What tells the login the request came under from the account's other logins (a digest of its token), or "".</summary>
    public string Login { get; init; } = "";
}

/// <summary>
/// The answer to one web-API path. A handler is one of two kinds, and <see cref="WebApiRoutes"/> runs
/// each kind its own way: <see cref="IWebApiRead"/> or <see cref="IWebApiWrite"/>. Either may throw
/// on a malformed body (<see cref="System.Text.Json.JsonException"/>, <see cref="FormatException"/>);
/// any exception answers {"result":-1} and the connection stays.
/// </summary>
public interface IWebApiHandler
{
}

/// <summary>
/// An answer that only reads: it runs on a web worker, off every connection's read loop, and reads
/// through read connections (WAL) or kept standings, so a held write lock never stops it.
/// </summary>
public interface IWebApiRead : IWebApiHandler
{
    byte[] Handle(WebApiRequest request);
}

/// <summary>
/// A read whose answer is often made of what is kept in memory alone: then it is answered on the
/// connection's own read loop, without the hop to a web worker. It never touches the database there.
/// </summary>
public interface IWebApiKeptRead : IWebApiRead
{
    /// <summary>The answer from what is kept, or false (nothing done) when it needs the database.</summary>
    bool TryAnswerKept(WebApiRequest request, out byte[] answer);
}

/// <summary>
/// A reading answer that some requests let write once first (on the one writer); the read then runs
/// on a web worker as any other.
/// </summary>
public interface IWebApiFirstWrite : IWebApiRead
{
    /// <summary>
    /// A write the answer needs first, found by a read (a day's first visit), or none; the answer is
    /// made once it is stored, and no thread waits for it meanwhile.
    /// </summary>
    Task? WriteFirst(WebApiRequest request);
}

/// <summary>
/// An answer that changes the database: it runs on the one writer, inside its transaction on
/// <paramref name="connection"/>, and the answer goes out once that is committed. It may run more than
/// once (a busy database is tried again), so it reads what it decides on through the same connection;
/// when it throws, nothing it wrote is kept.
/// </summary>
public interface IWebApiWrite : IWebApiHandler
{
    byte[] Write(WebApiRequest request, SqliteConnection connection);
}
