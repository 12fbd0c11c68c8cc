using Matgo.Core;

namespace Matgo.Game.OutGame.Kit;

/// <summary>What the lobby's event features ask of the game's web API and of the portal.</summary>
public interface IEventRequests
{
    /// <summary>A web API request; the answer's text, "" when none came.</summary>
    void Web(string path, JsonDictionary? param, bool loading, Action<string> answer);

    /// <summary>The page address signed through "user/hash".</summary>
    void SignedUrl(string url, Action<string> signed);

    /// <summary>The portal's install referrer for an event code; the reply's text.</summary>
    void InstallReferrer(QNHandle.eQN_INSTALL_REFERRER_EVENT_CODE code, Action<string> reply);
}

/// <summary>The requests over the request facade and the portal SDK facade, each made on first use and kept.</summary>
public sealed class LiveEventRequests : IEventRequests
{
    private QRVHandle_0? qrvHandle;
    private QNHandle? qnHandle;

    private QRVHandle_0 Qrv => qrvHandle ??= new QRVHandle_0();
    private QNHandle Qn => qnHandle ??= new QNHandle();

    public void Web(string path, JsonDictionary? param, bool loading, Action<string> answer) =>
        Qrv.ReqBusinessContentsJson(path, param ?? new JsonDictionary(), (_, json) => answer(json ?? ""), loading);

    public void SignedUrl(string url, Action<string> signed) => Qrv.ReqWebURLWithHashCode(url, signed);

    public void InstallReferrer(QNHandle.eQN_INSTALL_REFERRER_EVENT_CODE code, Action<string> reply) =>
        Qn.ReqInstallReferrer((json, _) => reply(json ?? ""), code);
}

/// <summary>Where the event features get their requests; a test gives its own.</summary>
public static class EventRequests
{
    public static Func<IEventRequests> Create { get; set; } = () => new LiveEventRequests();

    static EventRequests() => ProcessState.Register(() => Create = () => new LiveEventRequests());
}
