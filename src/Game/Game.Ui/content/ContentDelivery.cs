using Matgo.Core;

namespace Matgo.Game.Content;

/// <summary>The label of the start-up download, which covers all the game's downloadable content.</summary>
public static class QTLAdressableCosnt
{
    public const string All_Down = "All";
}

/// <summary>
/// Two notifications about the content download (whether one is needed, and that it completed);
/// handlers may be added and removed from any thread.
/// </summary>
public sealed class AddressableDownloadProcessPopupCallbackHandle
{
    private Action<bool>? needDownload, afterDownloadComplete;

    public event Action<bool> NeedDownload
    {
        add => Swap(ref needDownload, h => h + value);
        remove => Swap(ref needDownload, h => h - value);
    }

    public event Action<bool> AfterDownloadComplete
    {
        add => Swap(ref afterDownloadComplete, h => h + value);
        remove => Swap(ref afterDownloadComplete, h => h - value);
    }

    public void InvokeNeedDownload(bool needDownload) => this.needDownload?.Invoke(needDownload);

    /// <summary>The completion's handlers, or none, for the caller to call.</summary>
    public Action<bool>? GetAfterDownloadComplete() => afterDownloadComplete;

    private static void Swap(ref Action<bool>? field, Func<Action<bool>?, Action<bool>?> change)
    {
        Action<bool>? seen, next;
        do
        {
            seen = Volatile.Read(ref field);
            next = change(seen);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen));
    }
}

/// <summary>A download's status: bytes so far, bytes in all, and the fraction.</summary>
public readonly record struct DownloadStatus(long DownloadedBytes, long TotalBytes)
{
    public float Percent => TotalBytes <= 0 ? 1f : Math.Clamp((float)DownloadedBytes / TotalBytes, 0f, 1f);
}

/// <summary>The build record of the downloaded content.</summary>
public sealed record AddressableBuildInfo(string Version, string Git, string Time, string ClientVersion);

/// <summary>The content manager as the connection chain uses it.</summary>
public interface IContentDelivery
{
    string RemoteLoadPath { get; }
    string CatalogName { get; set; }
    void SetRemoteLoadPath(string bundlePath);
    void InitializeAsync(Action<bool, string> callback);
    void DownLoadBundle(string label, Action<DownloadStatus> progressCallback, Action<bool, string> completeCallback);
    void LoadBuildInfo(Action callback);
    void LoadFrameNumberInfo(Action callback);
    void OpenDownloadRetryPopup(string subMsg, QRVPopupClick buttonCallback);
    void OpenDownloadFailedPopup(string subMsg);
    /// <summary>Delivers finished work on the main thread; called once per frame.</summary>
    void Update(float deltaTime);
}

/// <summary>The content popups: retry, failed (quits) and the default error (to the intro).</summary>
public sealed class QTLAddressablePopupList
{
    public const int DefaultError = 0, DownloadRetry = 1, DownloadFailed = 2, LoadSceneFailed = 3;

    private readonly List<(int Id, string Text, QRVPopupClick? Handler)> opened = new();
    public IReadOnlyList<(int Id, string Text, QRVPopupClick? Handler)> Opened => opened;
    public QRVPopupModel? Last { get; private set; }

    /// <summary>The code shown in a popup: nothing in release builds.</summary>
    public static string Shown(string subMsg) => BuildEnv.IsRelease ? "" : subMsg;

    /// <summary>The wording of each content popup (this program's own).</summary>
    public static string MessageOf(string record) => record switch
    {
        "DownloadRetry" => "컨텐츠 다운로드에 실패했습니다.\n다시 시도해 주세요.",
        "DownloadFailed" => "컨텐츠를 받을 수 없습니다.\n게임을 종료합니다.",
        _ => "컨텐츠를 불러오지 못했습니다.",
    };

    private QRVPopupModel Open(int id, string subMsg, QRVPopupClick? handler)
    {
        var text = Shown(subMsg);
        opened.Add((id, text, handler));
        var popup = new QRVPopupModel(id switch { DownloadRetry => "DownloadRetry", DownloadFailed => "DownloadFailed", LoadSceneFailed => "LoadSceneFailed", _ => "DefaultError" });
        popup.SetPopup(handler, new[] { text });
        Last = popup;
        if (QRVPopupScreen.ShowView is not { } show || !show(popup))
        {
            // Shown as a connection popup whose button presses this popup's button.
            StartupServices.Popups.OpenQRVPopup(eQTL_QRV_POPUP.CONNECTION_ERROR, eQRV_POPUP_PROC.SELF, new[] { text, MessageOf(popup.Record) }, b =>
            {
                popup.Click((POPUP_BUTTON_TYPE)b);
                return !popup.IsOpen;
            });
        }
        return popup;
    }

    public QRVPopupModel OpenDownloadRetryPopup(string subMsg, QRVPopupClick buttonCallback) => Open(DownloadRetry, subMsg, buttonCallback);

    public QRVPopupModel OpenDownloadFailedPopup(string subMsg) => Open(DownloadFailed, subMsg, Exit);

    public QRVPopupModel OpenWithoutRetryErrorPopup(string subMsg) => Open(DownloadFailed, subMsg, Exit);

    public QRVPopupModel OpenDefaultErrorPopup(string subMsg) => Open(DefaultError, subMsg, ToIntro);

    public QRVPopupModel OpenDefaultErrorPopup(string subMsg, QRVPopupClick buttonCallbak) => Open(DefaultError, subMsg, buttonCallbak);

    /// <summary>The popup of an id with no text of its own; none for an id outside the list.</summary>
    public QRVPopupModel? OpenPopup(int id) => id is >= DefaultError and <= LoadSceneFailed ? Open(id, "", null) : null;

    private static bool ToIntro(POPUP_BUTTON_TYPE button, QRVPopupModel popup)
    {
        if (button == POPUP_BUTTON_TYPE.OK) UiServices.Navigation.ChangeScene(pConst.Move.Intro, true);
        return true;
    }

    private static bool Exit(POPUP_BUTTON_TYPE button, QRVPopupModel popup)
    {
        QtlUtil.FunctionUtil.OnAppExit();
        return true;
    }
}
