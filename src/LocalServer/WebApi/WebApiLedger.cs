using System.Runtime.CompilerServices;
using Matgo.LocalServer.Storage;

namespace Matgo.LocalServer.WebApi;

/// <summary>The ledger note of a web request: its path and one reference (with the client's serial) for every row it writes.</summary>
public static class WebApiLedger
{
    private static readonly ConditionalWeakTable<WebApiRequest, LedgerNote> Notes = new();

    public static LedgerNote Note(this WebApiRequest request) =>
        Notes.GetValue(request, r => LedgerNote.ForRequest(r.Path, r.Gsn, r.Serial));
}
