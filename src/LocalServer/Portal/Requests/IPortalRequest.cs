using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>One REST request the portal SDK forwards through "/portal/request", by the path it names.</summary>
/// <param name="Path">The REST path, e.g. "/referrer/code".</param>
/// <param name="Body">The whole posted object (its "params" and the rest).</param>
/// <param name="Account">The account of the verified access token; null when none was given or asked.</param>
/// <param name="PathNumber">The member number of a path routed by a "{gsn}" pattern; 0 otherwise.</param>
public sealed record PortalRequest(string Path, JsonObject Body, (long Gsn, long Usn)? Account, long PathNumber = 0);

/// <summary>The answer to one REST path of the portal.</summary>
public interface IPortalRequest
{
    /// <summary>True when the path answers only for the account of a verified access token.</summary>
    bool NeedsAccount { get; }

    PortalAnswer Handle(PortalRequest request);
}
