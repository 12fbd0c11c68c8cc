using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>"banner/news_popup_click" {"news_seq"}: counts a listed entry's click once per account; an unlisted one answers "result" 0.</summary>
public sealed class NewsPopupClick(EventsStore store) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        if (EventAnswers.Long(request, "news_seq") is not { } seq || !store.IsNews(seq)) return EventAnswers.Refused();
        var first = store.CountClick(connection, request.Gsn, seq);
        return EventAnswers.Answer(new JsonObject { ["counted"] = first });
    }
}
