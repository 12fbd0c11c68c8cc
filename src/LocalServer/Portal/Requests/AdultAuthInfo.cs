using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>"/adult_auth/auth_info": every local account counts as verified, so the answer is empty.</summary>
public sealed class AdultAuthInfo : IPortalRequest
{
    public bool NeedsAccount => false;

    public PortalAnswer Handle(PortalRequest request) => new(200, PortalApi.Success(new JsonObject()));
}
