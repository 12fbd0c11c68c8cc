/*
 * One object plays the start-up popups, native side, lobby, screen and browser, so calls across
 * these interfaces land in a single log in the order they were made.
 * TestServices.UseStartupRecorder puts the same instance in each of those slots. EventListShown
 * and HasAssetBar, set by the test, choose what the matching calls answer.
 */
using Matgo.Core;
using Matgo.Game;

namespace Matgo.Tests.Support;

/// <summary>Records every call as a short text; asserts throw as the real ones do.</summary>
public sealed class StartupRecorder : RecordingStandIn, IStartupPopups, INativeServices, ILobbyServices, IScreenServices, ISystemBrowser
{
    /// <summary>
    /// Holds only the latest popup and is null until one opens. OnButton is stored and not called,
    /// so a test presses a button by invoking it.
    /// </summary>
    public (eQTL_QRV_POPUP Kind, eQRV_POPUP_PROC Proc, string[]? Texts, PopupButtonClick? OnButton)? LastQRVPopup { get; private set; }
    public bool EventListShown { get; set; }
    public bool HasAssetBar { get; set; }

    public void MessageBox(string text, eQTL_POPUP_GOTO goTo) => Record($"MessageBox({text},{goTo})");

    /// <summary>
    /// Loading_0 is shared by the whole process, so its reset must come before the throw, which
    /// leaves the method and aborts the caller.
    /// </summary>
    public void AssertToIntro(string code, string message)
    {
        Record($"AssertToIntro({code},{message})");
        Loading_0.Reset();
        throw new StartupAssertException(code, message);
    }

    /// <summary>
    /// Throws the same exception type as AssertToIntro, so the recorded text is what tells the two
    /// apart.
    /// </summary>
    public void AssertToChannel(string code, string message)
    {
        Record($"AssertToChannel({code},{message})");
        Loading_0.Reset();
        throw new StartupAssertException(code, message);
    }

    public void OpenQRVPopup(eQTL_QRV_POPUP kind, eQRV_POPUP_PROC proc, string[]? texts = null, PopupButtonClick? onButton = null)
    {
        Record($"OpenQRVPopup({kind},{proc})");
        LastQRVPopup = (kind, proc, texts, onButton);
    }

    public void UpdateLoading() => Record("UpdateLoading");
    /// <summary>
    /// Arguments "a" and "b" are logged joined, as "a|b". The array must not be null, or the join
    /// throws before anything is recorded.
    /// </summary>
    public void OpenWebView(pConst.Move target, string[] param) => Record($"OpenWebView({target},{string.Join("|", param)})");
    public void GoMarket(string[] param) => Record("GoMarket");
    public string AppLink(string[] param) { Record("AppLink"); return ""; }
    public void OpenCustomCenter(int startPage) => Record($"OpenCustomCenter({startPage})");
    public void ShowOfferwall() => Record("ShowOfferwall");
    public void FlushImageCache() => Record("FlushImageCache");
    public void CopyTextToClipBoard(string text) => Record("CopyTextToClipBoard(" + text + ")");
    public void CallJavaFunc(string method, string[] args) => Record($"CallJavaFunc({method},{string.Join("|", args)})");

    /// <summary>
    /// The answer is EventListShown whether or not the call is forced; the flag shows only in the
    /// log.
    /// </summary>
    public bool TryShowEventListPopup(bool forced) { Record($"TryShowEventListPopup({forced})"); return EventListShown; }
    public void SetEventListFirst() => Record("SetEventListFirst");
    public void OpenNewsPopup() => Record("OpenNewsPopup");
    public void OnNextAutoChannelPopup() => Record("OnNextAutoChannelPopup");
    public void OpenChannelSafe(pConst.Move target) => Record($"OpenChannelSafe({target})");
    public int StoreSelectedTabIdx { get; set; } = -1;
    public long SelectMiniGameSrl { get; set; }
    public void OnSceneChanged(string sceneName) => Record($"OnSceneChanged({sceneName})");
    public void OnBeforeSceneChanged(pConst.Move prevScene, pConst.Move nextScene) => Record($"OnBeforeSceneChanged({prevScene},{nextScene})");

    public void SetLPBGImage(string sceneName) => Record($"SetLPBGImage({sceneName})");
    /// <summary>
    /// Leaves no entry, so a test that compares the log does not see tint changes.
    /// </summary>
    public void SetLPBGImageBlackTint(bool tint) { }
    public void UpdateLetterPillarBox() => Record("UpdateLetterPillarBox()");

    /// <summary>
    /// Without an asset bar the call returns false before recording, so the log holds only the
    /// amounts that were accepted.
    /// </summary>
    public bool SetSimpleAssetInfo(long money, long marbles, long dia, long cash, long stars)
    {
        if (!HasAssetBar) return false;
        Record($"SetSimpleAssetInfo({money},{marbles},{dia},{cash},{stars})");
        return true;
    }

    /// <summary>
    /// Opens nothing: the address is logged first, so a refused one shows up too, and the answer
    /// comes from the program's own SystemBrowser rule.
    /// </summary>
    public bool Open(string address) { Record($"Browser({address})"); return SystemBrowser.IsAllowed(address); }
}
