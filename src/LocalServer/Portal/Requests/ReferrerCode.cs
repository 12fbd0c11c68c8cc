using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>"/referrer/code": no local account was referred, so the code is empty.</summary>
public sealed class ReferrerCode : IPortalRequest
{
    public bool NeedsAccount => false;

    public PortalAnswer Handle(PortalRequest request) => new(200, PortalApi.Success(new JsonObject { ["code"] = "" }));
}
