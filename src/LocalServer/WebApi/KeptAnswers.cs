using System.Security.Cryptography;
using System.Text;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi;

/// <summary>
/// The first answer of every web write, kept by account and request serial in the database, so a
/// retried frame (a lost answer, a connection cut by a second login, a restarted server) gets that
/// answer again and changes nothing. The answer is stored in the write's own change on the writer,
/// so it is kept exactly when the write is. A serial names a request only together with its login,
/// path and body: the client counts serials from 0 in each run (each with a login of its own) and
/// wraps them after 99999, so the same serial with another login or request is a new request and
/// replaces what was kept. Answers older than <see cref="KeepFor"/> are pruned and no longer count.
/// </summary>
public sealed class KeptAnswers
{
    /// <summary>How long an answer is given again: far beyond a retry, short of a client's next run reusing serials.</summary>
    public static readonly TimeSpan KeepFor = TimeSpan.FromMinutes(10);

    private readonly Func<DateTime> utcNow;
    private readonly Action<string>? log;

    public KeptAnswers(string databasePath, Func<DateTime>? utcNow = null, Action<string>? log = null)
    {
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.log = log;
        using var c = LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        DatabaseSchema.Ensure(c);
    }

    /// <summary>
    /// Inside a writer change: the kept answer of a repeated request, or <paramref name="carryOut"/>'s
    /// answer kept beside what it wrote. A request without a serial is carried out and not kept.
    /// </summary>
    public byte[] Answer(SqliteConnection c, WebApiRequest request, Func<byte[]> carryOut)
    {
        if (request.Serial is not { } serial) return carryOut();
        var now = new DateTimeOffset(utcNow().ToUniversalTime()).ToUnixTimeMilliseconds();
        var since = now - (long)KeepFor.TotalMilliseconds;
        var hash = RequestHash(request);
        using (var find = Sql.Command(c, null,
            "SELECT answer FROM web_answers WHERE gsn = $g AND serial = $s AND request_hash = $h AND answered_at > $since",
            ("$g", request.Gsn), ("$s", serial), ("$h", hash), ("$since", since)))
        {
            if (find.ExecuteScalar() is byte[] kept)
            {
                log?.Invoke($"web {request.Path}: serial {serial} of gsn {request.Gsn} repeated; answered as the first time");
                return kept;
            }
        }
        var answer = carryOut();
        Sql.Exec(c, null, """
            INSERT OR REPLACE INTO web_answers (gsn, serial, request_hash, answer, answered_at) VALUES ($g, $s, $h, $a, $now);
            DELETE FROM web_answers WHERE answered_at <= $since;
            """, ("$g", request.Gsn), ("$s", serial), ("$h", hash), ("$a", answer), ("$now", now), ("$since", since));
        return answer;
    }

    private static string RequestHash(WebApiRequest request)
    {
        var path = Encoding.UTF8.GetBytes(request.Login + "\n" + request.Path + "\n");
        var all = new byte[path.Length + request.Body.Length];
        path.CopyTo(all, 0);
        request.Body.Span.CopyTo(all.AsSpan(path.Length));
        return Convert.ToHexString(SHA256.HashData(all));
    }
}
