using Matgo.Core;

namespace Matgo.Game.OutGame.Kit;

/// <summary>The link rule that events, chance cards and news share.</summary>
public static class EventLinks
{
    /// <summary>The link type a name stands for; none for a name that is no value.</summary>
    public static eLINK_TYPE? Parse(string? name) =>
        name is { Length: > 0 } && !char.IsDigit(name[0]) && !name.StartsWith('-') && Enum.TryParse<eLINK_TYPE>(name, false, out var t) && Enum.IsDefined(t) ? t : null;

    /// <summary>The move target a link names; none when it names no target.</summary>
    public static pConst.Move? Target(string? name) =>
        name is { Length: > 0 } && char.IsLetter(name[0]) && Enum.TryParse<pConst.Move>(name, false, out var m) && Enum.IsDefined(m) ? m : null;

    /// <summary>An in-app move by name; a name of no target moves nowhere (logged).</summary>
    public static void MoveTo(string link)
    {
        if (Target(link) is { } target) QRVHandle.ChangeScene(target);
        else AppLog.Warning("event link: no scene named " + link);
    }

    /// <summary>A command link; an error code ends in the error popup back to the lobby.</summary>
    public static void RunCommand(string link) =>
        CommandLinkExec.Instance.RequestCommandLink(link, code =>
        {
            if (!string.IsNullOrEmpty(code)) StartupServices.Popups.AssertToChannel(code, string.Format(System.Globalization.CultureInfo.InvariantCulture, "링크 정보 오류\n{0}", link));
        });

    /// <summary>Opens a signed address by its link type (browser or a web view returning to <paramref name="returnTo"/>); false for any other type.</summary>
    public static bool OpenSigned(eLINK_TYPE type, string address, string returnTo)
    {
        switch (type)
        {
            case eLINK_TYPE.OW: QRVHandle.ChangeScene(pConst.Move.OpenBrowser, false, [address]); return true;
            case eLINK_TYPE.OI: QRVHandle.ChangeScene(pConst.Move.NewWebView, false, [address, nameof(pConst.Global.eWEBVIEW_LAYOUT.kEvent), returnTo]); return true;
            case eLINK_TYPE.OG: QRVHandle.ChangeScene(pConst.Move.WebView, false, [address, nameof(pConst.Global.eWEBVIEW_LAYOUT.kGuide), returnTo]); return true;
            case eLINK_TYPE.O: QRVHandle.ChangeScene(pConst.Move.WebView, false, [address, nameof(pConst.Global.eWEBVIEW_LAYOUT.kEvent), returnTo]); return true;
            case eLINK_TYPE.OF: QRVHandle.ChangeScene(pConst.Move.WebView, false, [address, nameof(pConst.Global.eWEBVIEW_LAYOUT.kNoTopView), returnTo]); return true;
            default: return false;
        }
    }

    /// <summary>An app link that opens the other game and returns this one to the intro.</summary>
    public static void AppLinkRestart(string packageName, string link) => QRVHandle.ChangeScene(pConst.Move.AppLink, false, [packageName, link, "restart"]);

    private const string CanJoinFailed = "설치 화면으로 이동하지 못했습니다.\n다시 시도해주세요.\nCode : ";

    /// <summary>
    /// "user/can_join" for a promoted game: when the player can still join, the install referrer of
    /// <paramref name="code"/> goes with the link. Failures are message boxes with <paramref name="prefix"/> 001 to 005.
    /// </summary>
    public static void CanJoin(IEventRequests requests, long ssn, string packageName, string link, QNHandle.eQN_INSTALL_REFERRER_EVENT_CODE code, string prefix)
    {
        void Fail(int n) => StartupServices.Popups.MessageBox(CanJoinFailed + prefix + n.ToString("000", System.Globalization.CultureInfo.InvariantCulture), eQTL_POPUP_GOTO.NONE);
        var request = new CanJoinRequest(ssn);
        requests.Web(request.Path, request.ToJson(), true, json =>
        {
            var root = Json.Deserialize(json);
            if (root == null) { Fail(1); return; }
            if (root.GetLong("result") != 1) { Fail(2); return; }
            if (root.GetDictionary("value") is not { } value) { Fail(3); return; }
            if (!value.GetBool("can_join"))
            {
                AppLinkRestart(packageName, link);
                return;
            }
            requests.InstallReferrer(code, reply =>
            {
                var r = Json.Deserialize(reply);
                if (r == null) { Fail(4); return; }
                var referrer = r.GetString("value");
                if (referrer.Length == 0) { Fail(5); return; }
                AppLinkRestart(packageName, link + "&" + referrer);
            });
        });
    }
}
