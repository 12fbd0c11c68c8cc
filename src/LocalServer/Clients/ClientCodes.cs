using System.Collections.Concurrent;

namespace Matgo.LocalServer.Clients;

/// <summary>
/// The code a client last named for its account (its store code on the web API, its device code on the
/// portal), kept in memory for the run. Only short codes of letters are kept; anything else is not a code.
/// </summary>
public sealed class ClientCodes
{
    public const int MaxLength = 16;

    private readonly ConcurrentDictionary<long, string> codes = new();

    public void Saw(long gsn, string? code)
    {
        if (code is { Length: > 0 and <= MaxLength } && code.All(char.IsAsciiLetter)) codes[gsn] = code;
    }

    /// <summary>The last code the account's client named, or null for none.</summary>
    public string? Of(long gsn) => codes.TryGetValue(gsn, out var code) ? code : null;
}
