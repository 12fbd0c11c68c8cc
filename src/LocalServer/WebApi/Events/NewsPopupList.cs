using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>"banner/news_popup": the news entries of events.json in display order, goods from the store's catalogue.</summary>
public sealed class NewsPopupList(EventsStore store) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request) => EventAnswers.Answer(new JsonObject { ["news_popup"] = store.News() });
}
