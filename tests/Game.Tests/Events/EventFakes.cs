using Matgo.Core;

namespace Matgo.Tests.Game.Events;

/// <summary>The event features' requests answered from a table: web paths by their path, signed addresses as "signed:" + the address.</summary>
public sealed class FakeEventRequests : IEventRequests
{
    public readonly Dictionary<string, string> Answers = new(StringComparer.Ordinal);
    public readonly List<string> Calls = new();
    public string Referrer = """{"value":"ref1"}""";
    /// <summary>Answers held until <see cref="Release"/> (a report still under way).</summary>
    public bool Hold;
    private readonly List<Action> held = new();

    public static FakeEventRequests Install()
    {
        var fake = new FakeEventRequests();
        EventRequests.Create = () => fake;
        return fake;
    }

    public void Web(string path, JsonDictionary? param, bool loading, Action<string> answer)
    {
        Calls.Add(path + (param is { Count: > 0 } ? " " + Json.Serialize(param) : ""));
        var text = Answers.TryGetValue(path, out var a) ? a : """{"result":0}""";
        if (Hold) held.Add(() => answer(text));
        else answer(text);
    }

    public void Release()
    {
        Hold = false;
        foreach (var a in held.ToList()) a();
        held.Clear();
    }

    public void SignedUrl(string url, Action<string> signed)
    {
        Calls.Add("sign " + url);
        signed("signed:" + url);
    }

    public void InstallReferrer(QNHandle.eQN_INSTALL_REFERRER_EVENT_CODE code, Action<string> reply)
    {
        Calls.Add("referrer " + code);
        reply(Referrer);
    }
}
