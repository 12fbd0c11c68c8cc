using Matgo.Core;
using Constants = Matgo.Game.Portal.Constants;

namespace Matgo.Game.OutGame.Kit.Connection;

/// <summary>The answer of a patch download: the text when the request succeeded, else the failure.</summary>
public sealed record PatchResponse(bool Success, string Text, string Error = "");

/// <summary>Fetches the patch information document.</summary>
public interface IPatchSource
{
    Task<PatchResponse> GetAsync(string url, TimeSpan timeout);
}

/// <summary>The patch document over plain HTTP (caching off).</summary>
public sealed class HttpPatchSource : IPatchSource
{
    [ProcessLong("a shared HTTP client keeps nothing of the run")]
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { UseCookies = false }) { Timeout = Timeout.InfiniteTimeSpan };

    public async Task<PatchResponse> GetAsync(string url, TimeSpan timeout)
    {
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true, NoStore = true };
            using var response = await s_client.SendAsync(request, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return new PatchResponse(false, "", "HTTP " + (int)response.StatusCode);
            return new PatchResponse(true, await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false));
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            return new PatchResponse(false, "", e.GetType().Name);
        }
    }
}

/// <summary>The portal SDK's calls the connection chain makes.</summary>
public interface IConnectPortal
{
    void Initialize();
    void CheckMaintenanceBanner(QuilnPlusObj.QNReceiver receiver);
    void CheckPromotionBanner(string payload);
    void CheckQNPermission(IEnumerable<Constants.Android.Permission> permissions, QuilnPlusObj.QNReceiver receiver);
    void CheckPublisherPolicy(QuilnPlusObj.QNReceiver receiver);
    void SetAllPolicyWithPush();
    void ReqLogin(QuilnPlusObj.QNReceiver receiver);
    void ReqLoginByAccessToken(string accessToken, QuilnPlusObj.QNReceiver receiver);
    void ReqLogOut(QuilnPlusObj.QNReceiver receiver);
    void ReqLogoutByExternProvider(QuilnPlusObj.QNReceiver receiver);
    void CertifyValidAccount(string eventCode, QuilnPlusObj.QNReceiver receiver);
    void OpenPersonCert(string eventCode, QuilnPlusObj.QNReceiver receiver);
    void OpenMergeToQuilnID(QuilnPlusObj.QNReceiver receiver);
    void UpdateExternCI(string ci, string yyyyMMddHHmmss, QuilnPlusObj.QNReceiver receiver);
    /// <summary>The portal's push-allowed flag (the player's push choice).</summary>
    bool IsPushAllow();
    void SetLocalPushAllow(bool allow);
    /// <summary>The app icon's badge count, after <paramref name="delayMs"/>.</summary>
    void SetBadgeCount(int count, long delayMs);
}

/// <summary>The portal calls through the SDK facade.</summary>
public sealed class QNHandleConnectPortal(QNHandle handle) : IConnectPortal
{
    public QNHandle Handle { get; } = handle;
    public void Initialize() => QuilnPlusObj.Expect()?.Initialize();
    public void CheckMaintenanceBanner(QuilnPlusObj.QNReceiver receiver) => Handle.CheckMaintenanceBanner(receiver);
    public void CheckPromotionBanner(string payload) => Handle.CheckPromotionBanner(payload, null);
    public void CheckQNPermission(IEnumerable<Constants.Android.Permission> permissions, QuilnPlusObj.QNReceiver receiver) => Handle.CheckQNPermission(permissions, receiver);
    public void CheckPublisherPolicy(QuilnPlusObj.QNReceiver receiver) => Handle.CheckPublisherPolicy(receiver);
    public void SetAllPolicyWithPush() => Handle.SetAllPolicyWithPush();
    public void ReqLogin(QuilnPlusObj.QNReceiver receiver) => Handle.ReqLogin(receiver);
    public void ReqLoginByAccessToken(string accessToken, QuilnPlusObj.QNReceiver receiver) => Handle.ReqLoginByAccessToken(accessToken, receiver);
    public void ReqLogOut(QuilnPlusObj.QNReceiver receiver) => Handle.ReqLogOut(receiver);
    public void ReqLogoutByExternProvider(QuilnPlusObj.QNReceiver receiver) => Handle.ReqLogoutByExternProvider(receiver);
    public void CertifyValidAccount(string eventCode, QuilnPlusObj.QNReceiver receiver) => Handle.CertifyValidAccount(eventCode, receiver);
    public void OpenPersonCert(string eventCode, QuilnPlusObj.QNReceiver receiver) => Handle.OpenPersonCert(eventCode, receiver);
    public void OpenMergeToQuilnID(QuilnPlusObj.QNReceiver receiver) => Handle.OpenMergeToQuilnID(receiver);
    public void UpdateExternCI(string ci, string yyyyMMddHHmmss, QuilnPlusObj.QNReceiver receiver) => Handle.UpdateExternCI(ci, yyyyMMddHHmmss, receiver);
    public bool IsPushAllow() => QNHandle.IsPushAllow();
    public void SetLocalPushAllow(bool allow) => QNHandle.SetLocalPushAllow(allow);
    public void SetBadgeCount(int count, long delayMs) => QNHandle.SetBadgeCount(count, delayMs);
}

/// <summary>The device facts the chain reads.</summary>
public interface IConnectDevice
{
    bool IsInternetReachable { get; }
    /// <summary>The device identifier sent as "udid".</summary>
    string Udid { get; }
    string PhoneNumber { get; }
    string DeviceName { get; }
}

/// <summary>
/// The desktop device: always reachable (a lost network shows up as a failed request), and an
/// identifier generated once, so that it names neither the machine nor the user. It is kept in its
/// own file in the data folder (<see cref="DeviceIdFile"/>); an id that older versions kept in the
/// settings moves there. Without a folder (tests) it lives in the settings only.
/// </summary>
public sealed class DesktopConnectDevice(string? folder = null) : IConnectDevice
{
    public const string UdidKey = "QRV_DEVICE_UDID";

    private string? id;

    public bool IsInternetReachable => true;

    public string Udid => id ??= folder == null ? FromSettings() : new DeviceIdFile(folder).ReadOrCreate(EarlierId);

    private static string? EarlierId()
    {
        var kept = UserDefault.Store.GetString(UdidKey, "");
        return DeviceIdFile.IsValid(kept) ? kept : null;
    }

    private static string FromSettings()
    {
        var store = UserDefault.Store;
        var kept = store.GetString(UdidKey, "");
        if (DeviceIdFile.IsValid(kept)) return kept;
        kept = Guid.NewGuid().ToString("N");
        store.SetString(UdidKey, kept);
        store.Save();
        return kept;
    }

    public string PhoneNumber => "";
    public string DeviceName => "PC";
}

/// <summary>Everything outside the game that the connection chain calls; tests replace the parts.</summary>
public sealed class ConnectServices
{
    public IPatchSource Patch { get; set; } = new HttpPatchSource();
    public IContentDelivery Content { get; set; } = QTLAddressable.Shared;
    public IConnectPortal? Portal { get; set; }
    public IQRVPopups Popups { get; set; } = new QRVPopup_0();
    public IConnectDevice Device { get; set; } = new DesktopConnectDevice();

    /// <summary>Where "patcher.dat" is written; none skips the file.</summary>
    public string? PersistentDataPath { get; set; }

    /// <summary>The mobile web host of the portal's account pages (a setting).</summary>
    public string PortalMobileWebHost { get; set; } = "http://127.0.0.1:20080";

    /// <summary>The web API domain of a retired server; a selection with it is dropped (a setting).</summary>
    public string RetiredApiDomain { get; set; } = "";

    /// <summary>True on development builds that stop in DEV instead of the portal login.</summary>
    public Func<bool> IsDevelopmentLogin { get; set; } = () => false;

    /// <summary>Seconds the chain waits for the version answer, the login answer and the login-complete notice.</summary>
    public float AnswerTimeout { get; set; } = 15f;
}
