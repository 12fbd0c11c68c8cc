/*
 * Supplies the fakes and the base class that let the connection chain run without a network, a
 * portal or a real client. The fakes take their answers from queues or flags set by the test, log
 * what was called and mostly call back before returning, so the chain gets far in a few frames.
 * ChainTest wires them into one QRVConnect and adds helpers that queue a patch document, run the
 * chain to the version or login step and answer what it sent. Step moves the engine and the chain
 * together, and a client answer is taken up in such a step. The patch document has to be queued
 * before the chain starts.
 */
using System.Text;
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Tests.Game.Startup;
using QRV;
using Xunit;
using Constants = Matgo.Game.Portal.Constants;

namespace Matgo.Tests.Game.Connection;

/// <summary>Patch answers queued by the test; the request addresses are kept.</summary>
public sealed class FakePatch : IPatchSource
{
    /// <summary>
    /// One answer is used up per request, so a restarted chain needs a second document. An empty
    /// queue gives a failed response.
    /// </summary>
    public readonly Queue<PatchResponse> Answers = new();
    public readonly List<string> Urls = new();

    /// <summary>
    /// The task is already complete and the timeout is not used, so a slow patch host cannot be
    /// played with this fake.
    /// </summary>
    public Task<PatchResponse> GetAsync(string url, TimeSpan timeout)
    {
        Urls.Add(url);
        return Task.FromResult(Answers.Count > 0 ? Answers.Dequeue() : new PatchResponse(false, "", "no answer queued"));
    }
}

/// <summary>Content results queued per step; callbacks come at once.</summary>
public sealed class FakeContent : IContentDelivery
{
    /// <summary>
    /// One result is used up per call. With the queue empty the call succeeds with an empty code,
    /// so a test queues results just to get something else.
    /// </summary>
    public readonly Queue<(bool, string)> InitResults = new();
    public readonly Queue<(bool, string)> DownloadResults = new();
    public readonly List<string> Calls = new();
    /// <summary>
    /// The handler is kept with the code so that a test can press a button of the popup itself.
    /// </summary>
    public readonly List<(string Code, QRVPopupClick? Handler)> RetryPopups = new();
    public readonly List<string> FailedPopups = new();
    /// <summary>
    /// Reported in order on each download, before the completion is told; empty means no progress
    /// calls.
    /// </summary>
    public DownloadStatus[] Progress = Array.Empty<DownloadStatus>();

    public string RemoteLoadPath { get; private set; } = "";
    public string CatalogName { get; set; } = "";
    /// <summary>
    /// An empty path stays empty, otherwise the platform folder is added: a path ending in
    /// bundles/7 ends in bundles/7/Android.
    /// </summary>
    public void SetRemoteLoadPath(string bundlePath) => RemoteLoadPath = bundlePath.Length == 0 ? "" : bundlePath + "/Android";

    /// <summary>
    /// The callback runs before this method returns, so the caller can be in its next step already
    /// when control comes back.
    /// </summary>
    public void InitializeAsync(Action<bool, string> callback)
    {
        Calls.Add("Init");
        var (ok, code) = InitResults.Count > 0 ? InitResults.Dequeue() : (true, "");
        callback(ok, code);
    }

    public void DownLoadBundle(string label, Action<DownloadStatus> progressCallback, Action<bool, string> completeCallback)
    {
        Calls.Add("Download(" + label + ")");
        foreach (var p in Progress) progressCallback(p);
        var (ok, code) = DownloadResults.Count > 0 ? DownloadResults.Dequeue() : (true, "");
        completeCallback(ok, code);
    }

    public void LoadBuildInfo(Action callback) { Calls.Add("LoadBuildInfo"); callback(); }
    public void LoadFrameNumberInfo(Action callback) { Calls.Add("LoadFrameNumberInfo"); callback(); }
    public void OpenDownloadRetryPopup(string subMsg, QRVPopupClick buttonCallback) => RetryPopups.Add((subMsg, buttonCallback));
    public void OpenDownloadFailedPopup(string subMsg) => FailedPopups.Add(subMsg);
    /// <summary>
    /// Nothing to advance, because the calls above finish their work before they return.
    /// </summary>
    public void Update(float deltaTime) { }
}

/// <summary>The portal answering like the SDK: banners and permissions pass, the login gives the configured text.</summary>
public sealed class FakePortal : IConnectPortal
{
    /// <summary>
    /// Names in the order of the calls, with the arguments in brackets for calls whose values
    /// matter to a check.
    /// </summary>
    public readonly List<string> Calls = new();
    public bool BannerOk = true, PermissionOk = true;
    /// <summary>
    /// Shared by both ways to log in, one entry per try. With the queue empty a login succeeds with
    /// MemberLogin's defaults.
    /// </summary>
    public readonly Queue<(string Json, bool Success)> Logins = new();
    /// <summary>
    /// Filled instead of answering while HoldBanner is set; the test calls it later to play a late
    /// answer. A second check would replace the first receiver.
    /// </summary>
    public QuilnPlusObj.QNReceiver? PendingBanner;
    public bool HoldBanner;
    /// <summary>
    /// Gives the answer for an event code; while null, the check passes with an empty object.
    /// </summary>
    public Func<string, (string, bool)>? Certify;

    /// <summary>
    /// The defaults are chosen to show processing: the nickname has nine letters, so it gets cut,
    /// and the email has a plus and an at sign, which must be escaped in an address. The tests
    /// expect the token's last part, JP, as the country code.
    /// </summary>
    public static string MemberLogin(string token = "tok|a|b|JP", string nick = "플레이어닉네임길게", string email = "me+x@test.kr") =>
        Json.Serialize(new JsonDictionary
        {
            ["response_code"] = 0L,
            ["value"] = new JsonDictionary
            {
                ["access_token"] = token,
                ["changed_register"] = true,
                ["member"] = new JsonDictionary
                {
                    ["nickname"] = nick, ["member_id"] = 4242L, ["email"] = email, ["anonymous_yn"] = "Y", ["adult_auth_yn"] = "y", ["crt_dt"] = 1700L,
                },
            },
        });

    public void Initialize() => Calls.Add("Initialize");

    public void CheckMaintenanceBanner(QuilnPlusObj.QNReceiver receiver)
    {
        Calls.Add("CheckMaintenanceBanner");
        if (HoldBanner) PendingBanner = receiver;
        else receiver("{}", BannerOk);
    }

    public void CheckPromotionBanner(string payload) => Calls.Add("CheckPromotionBanner");

    /// <summary>
    /// Permissions are logged as their numbers in the order given, for example
    /// "CheckQNPermission(5,3,9,10,23,24)", so a check covers both the set and the order.
    /// </summary>
    public void CheckQNPermission(IEnumerable<Constants.Android.Permission> permissions, QuilnPlusObj.QNReceiver receiver)
    {
        Calls.Add("CheckQNPermission(" + string.Join(",", permissions.Select(p => (int)p)) + ")");
        receiver("{}", PermissionOk);
    }

    public void CheckPublisherPolicy(QuilnPlusObj.QNReceiver receiver) { Calls.Add("CheckPublisherPolicy"); receiver("{}", true); }
    public void SetAllPolicyWithPush() => Calls.Add("SetAllPolicyWithPush");
    public void ReqLogin(QuilnPlusObj.QNReceiver receiver) { Calls.Add("ReqLogin"); Answer(receiver); }
    /// <summary>
    /// The token is not logged; the log tells the two logins apart by name, while both draw on the
    /// same queue.
    /// </summary>
    public void ReqLoginByAccessToken(string accessToken, QuilnPlusObj.QNReceiver receiver) { Calls.Add("ReqLoginByAccessToken"); Answer(receiver); }
    public void ReqLogOut(QuilnPlusObj.QNReceiver receiver) { Calls.Add("ReqLogOut"); receiver("{}", true); }
    public void ReqLogoutByExternProvider(QuilnPlusObj.QNReceiver receiver) { Calls.Add("ReqLogoutByExternProvider"); receiver("{}", true); }

    public void CertifyValidAccount(string eventCode, QuilnPlusObj.QNReceiver receiver)
    {
        Calls.Add("CertifyValidAccount");
        var (json, ok) = Certify?.Invoke(eventCode) ?? ("{}", true);
        receiver(json, ok);
    }

    public void OpenPersonCert(string eventCode, QuilnPlusObj.QNReceiver receiver) { Calls.Add("OpenPersonCert"); receiver("{}", true); }
    public void OpenMergeToQuilnID(QuilnPlusObj.QNReceiver receiver) { Calls.Add("OpenMergeToQuilnID"); receiver("{}", true); }
    public (string Json, bool Success) UpdateCiAnswer = ("{}", true);
    public void UpdateExternCI(string ci, string yyyyMMddHHmmss, QuilnPlusObj.QNReceiver receiver) { Calls.Add($"UpdateExternCI({ci},{yyyyMMddHHmmss})"); receiver(UpdateCiAnswer.Json, UpdateCiAnswer.Success); }
    public bool PushAllowed = true;
    public bool IsPushAllow() => PushAllowed;
    /// <summary>
    /// A bool is written as "True" or "False" with a capital, which expected texts have to match.
    /// </summary>
    public void SetLocalPushAllow(bool allow) => Calls.Add($"SetLocalPushAllow({allow})");
    public void SetBadgeCount(int count, long delayMs) => Calls.Add($"SetBadgeCount({count},{delayMs})");

    private void Answer(QuilnPlusObj.QNReceiver receiver)
    {
        var (json, ok) = Logins.Count > 0 ? Logins.Dequeue() : (MemberLogin(), true);
        receiver(json, ok);
    }
}

/// <summary>
/// Gives fixed device values, so that requests built from them are the same on each machine. Just
/// the network state can be changed, to play a device without a connection.
/// </summary>
public sealed class FakeDevice : IConnectDevice
{
    public bool IsInternetReachable { get; set; } = true;
    public string Udid => "0123456789abcdef0123456789abcdef";
    public string PhoneNumber => "01000000000";
    public string DeviceName => "PC";
}

/// <summary>The fake client, but connecting can be made to fail with ErrorConnect.</summary>
public sealed class RefusingClient(FakeClient inner) : IQRVClient
{
    /// <summary>
    /// While set, a connect starts and then fails through an event. It can be switched between
    /// tries.
    /// </summary>
    public bool Refuse { get; set; }
    /// <summary>Connect declines to start and tells nothing, as a client not yet idle does.</summary>
    public bool Decline { get; set; }
    /// <summary>
    /// Counts tries whatever their outcome, declined and refused ones included, so the tests can
    /// read the retry budget from it.
    /// </summary>
    public int Connects { get; private set; }

    /// <summary>
    /// Decline is looked at first and wins over Refuse. A refusal still returns true, as the start
    /// worked; the error waits in the inner client's event queue until PopEvent hands it out.
    /// </summary>
    public bool Connect(string ip, int port)
    {
        Connects++;
        if (Decline) return false;
        if (!Refuse) return inner.Connect(ip, port);
        var e = new QRVEvent();
        e.SetError(QRVEventType.ErrorConnect, 10061, "refused");
        inner.Events.Enqueue(e);
        return true;
    }

    /// <summary>
    /// Just the first address is tried, so the list must not be empty.
    /// </summary>
    public bool Connect(string[] ipList, int port) => Connect(ipList[0], port);
    public bool Send(IRequest request) => inner.Send(request);
    public IQRVEvent? PopEvent() => inner.PopEvent();
    public void Close(bool graceful) => inner.Close(graceful);
    public void Pause(double pingAliveSeconds) => inner.Pause(pingAliveSeconds);
    public void Resume() => inner.Resume();
}

/// <summary>Records what the chain tells its observer.</summary>
public sealed class StateLog : QRVConnectState
{
    /// <summary>
    /// States in the order they were told, which lets a test compare the whole path or check that a
    /// late call added nothing.
    /// </summary>
    public readonly List<eQRV_CONNECTION_STATE> States = new();
    public readonly List<float> Progress = new();
    public void onChangeState(eQRV_CONNECTION_STATE state) => States.Add(state);
    public void onChangeProgress(float rate) => Progress.Add(rate);
}

/// <summary>
/// The connection chain on fakes of the patch host, the content, the portal and the platform
/// client, with the engine and the chain on one manual clock.
/// </summary>
public abstract class ChainTest : StartupTest
{
    protected readonly FakePatch Patch = new();
    protected readonly FakeContent Content = new();
    protected readonly FakePortal Portal = new();
    protected readonly FakeDevice Device = new();
    protected readonly StateLog Log = new();
    protected readonly QRVPopup_0 QrvPopups = new();
    /// <summary>
    /// Built by the constructor but not started, so a test can still change the fakes before it
    /// calls StartConnect.
    /// </summary>
    protected readonly QRVConnect Chain;

    protected readonly RefusingClient Refusing;

    protected ChainTest()
    {
        // These values are static and outlive a test, so they are reset here, or one test's
        // arguments, option or slot would reach the next.
        GameData.argsInfo = null;
        Refusing = new RefusingClient(Client);
        // The factory hands out the same client each time, so Connects goes on counting when the
        // chain is restarted.
        QRV_CLIENT_HELPER.ClientFactory = () => Refusing;
        QRVConnect_0.option = "";
        QRVConnect_0.slot = 0;
        // A time-out of 15 seconds is 150 steps of the default 0.1 seconds; the time-out tests
        // count on this.
        Chain = new QRVConnect(new ConnectServices
        {
            Patch = Patch, Content = Content, Portal = Portal, Device = Device, Popups = QrvPopups, AnswerTimeout = 15f,
        });
    }

    /// <summary>
    /// One entry for the version list of Document. The values go in unescaped, so a quote or
    /// backslash in them would break the JSON.
    /// </summary>
    public static string Version(int major, int minor, string server = "LOCAL", string review = "N", string needUpdate = "N",
        int slot = 1, string option = "", string bundle = "default", string popupImg = "") =>
        $"{{\"MajorVersion\":{major},\"MinorVersion\":{minor},\"Review\":\"{review}\",\"Server\":\"{server}\",\"Slot\":{slot}," +
        $"\"NeedUpdate\":\"{needUpdate}\",\"Option\":\"{option}\",\"AssetBundle\":\"{bundle}\",\"PopupImg\":\"{popupImg}\"}}";

    /// <summary>
    /// The versions go in as they are, so several entries are passed joined by commas. The store
    /// name must fit the edition under test. An empty notice leaves the whole "Notice" key out.
    /// </summary>
    public static string Document(string versions, string store = "QuilnStore", string notice = "") =>
        "{\"AppVersionInfoList\":[{\"Store\":\"" + store + "\",\"URL\":\"http://store.test/app\",\"List\":[" + versions + "]}]," +
        "\"QRVGatewayInfoList\":[{\"ServerName\":\"LOCAL\",\"Domain\":\"http://api.local\",\"Port\":20001,\"IP1\":\"127.0.0.1\",\"IP2\":\"\"}]," +
        "\"AssetBundlesInfoList\":[{\"Name\":\"default\",\"Desc\":\"d\",\"URL\":\"http://cdn.test/bundles/7\"}]" +
        (notice.Length > 0 ? ",\"Notice\":[" + notice + "]" : "") + "}";

    protected static string Build => Version(QTL_Environment.InfoVersionMajor, QTL_Environment.InfoVersionMinor);

    protected void QueuePatch(string text) => Patch.Answers.Enqueue(new PatchResponse(true, text));

    /// <summary>
    /// The engine's frame comes first, then the chain gets the same time. By default 20 steps are
    /// two seconds.
    /// </summary>
    protected void Step(int frames = 1, float dt = 0.1f)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Frame(dt, Matgo.Engine.InputSnapshot.Idle());
            Chain.Update(dt);
        }
    }

    /// <summary>Starts the chain on the build's own version and runs it until the version request went out.</summary>
    protected void RunToVersion()
    {
        // Queued before the start, since the patch fake answers a request with a failure when it
        // has nothing to give.
        QueuePatch(Document(Build));
        Chain.StartConnect(Log);
        Step(3);
        Assert.Equal(eQRV_CONNECTION_STATE.QRV_VERSION, Chain.State);
        Assert.IsType<ReqVersion>(Client.Sent[^1]);
    }

    /// <summary>
    /// The answer is put in the client and one step lets the chain take it; success leads on to the
    /// login.
    /// </summary>
    protected void AnswerVersion(ErrorCode code = ErrorCode.Success)
    {
        Client.Answer(new AnsVersion { Result = new Error(code, null) });
        Step(1);
    }

    protected void RunToLogin()
    {
        RunToVersion();
        AnswerVersion();
        Assert.Equal(eQRV_CONNECTION_STATE.QRV_LOGIN, Chain.State);
    }

    /// <summary>
    /// Success has no error text and other codes have "refused", which is the message shown when
    /// the content cannot be read.
    /// </summary>
    protected void AnswerLogin(ErrorCode code, string? content)
    {
        Client.Answer(new AnsLogin { Result = new Error(code, code == ErrorCode.Success ? null : "refused"), ContentResult = content });
        Step(1);
    }

    /// <summary>
    /// Plays a refusal by the game's contents: Refuse(109) sends error_code 109 with the text "desc
    /// 109". The extra part is placed before the closing brace, so it must begin with a comma.
    /// </summary>
    protected void Refuse(int errorCode, string extra = "") =>
        AnswerLogin(ErrorCode.RejectByContents, "{\"error_code\":" + errorCode + ",\"error_desc\":\"desc " + errorCode + "\"" + extra + "}");

    /// <summary>The payload of the last login request, without its "ver2|" prefix.</summary>
    protected JsonDictionary LastLoginPayload()
    {
        // Takes the newest login and throws if none was sent. The prefix is checked first, then
        // its five characters are cut off before parsing.
        var login = Client.Sent.OfType<ReqLogin>().Last();
        var text = Encoding.UTF8.GetString(login.MemberInfo.RealValue!);
        Assert.StartsWith("ver2|", text);
        return Json.Deserialize(text[5..])!;
    }

    protected int LoginsSent => Client.Sent.OfType<ReqLogin>().Count();

    /// <summary>
    /// The newest open popup of this kind, or null when there is none; tests use the null to show
    /// that a popup did not open.
    /// </summary>
    protected QRVPopupModel? OpenPopup(eQTL_QRV_POPUP kind) => QrvPopups.Open.LastOrDefault(p => p.Kind == kind);

    /// <summary>
    /// Fails the test if no error popup is open. The first text is the code, the second the
    /// message.
    /// </summary>
    protected string[] ErrorPopupTexts()
    {
        var p = OpenPopup(eQTL_QRV_POPUP.CONNECTION_ERROR);
        Assert.NotNull(p);
        return p!.Texts;
    }
}
