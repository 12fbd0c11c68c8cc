using Matgo.Core;

namespace Matgo.Game.Boot;

/// <summary>The device calls of navigation through <see cref="NativeUtil"/> and the bridge; the customer centre through the portal.</summary>
public sealed class NativeServices : INativeServices
{
    private readonly QNHandle _qn = new();

    public void OpenWebView(pConst.Move target, string[] param) => NativeUtil.OpenWebView(target, param);
    public void GoMarket(string[] param) => NativeUtil.GoMarket(param);
    public string AppLink(string[] param) => NativeUtil.AppLink(param);
    public void OpenCustomCenter(int startPage) => _qn.OpenCustomCenter((QNHandle.eQN_CUSTOM_CENTER)startPage);
    public void ShowOfferwall() => QTL_Offerwall.Instance.Show();
    public void FlushImageCache() { }
    public void CopyTextToClipBoard(string text) => NativeUtil.CopyTextToClipBoard(text);
    public void CallJavaFunc(string method, string[] args)
    {
        var android = AndroidManager.GetInstance();
        // Without an activity the page window stands in for its web view, and closes as that one would.
        if (method == NativeUtil.WebViewClose && android.curActivity == null) StandAloneWinManager.CloseModalPage?.Invoke(StandAloneWinManager.ClosedByGame);
        android.CallJavaFunc(method, args);
    }
}
