using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>"user/can_join" {"ssn"}: true until the account took that sibling game's install reward; an unknown game answers "result" 0.</summary>
public sealed class CanJoin(EventsStore store) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        if (EventAnswers.Long(request, "ssn") is not { } ssn || store.FamilyGame(ssn) == null) return EventAnswers.Refused();
        return EventAnswers.Answer(new JsonObject { ["can_join"] = !store.Rewarded(request.Gsn, ssn) });
    }
}
