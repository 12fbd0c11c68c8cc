/*
 * Fetches the patch document and turns it into the server, store entry, option and slot that the
 * rest of the start-up chain works with. GetPatchData starts a request, PollPatch watches it from
 * the frame clock, and OnPatchResponse either queues another try or keeps the text and hands the
 * parsed document to ApplyPatch. From there the chain goes on through AfterPatchInfo, stops at a
 * popup, or asks again as a review build. The state stays PATCH through the downloads and retries,
 * and late answers and retries are dropped once it has changed.
 */
using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Connection;

public partial class QRVConnect_0
{
    private const string PatchRetryWait = "PatchRetry";

    /// <summary>
    /// Tries left, counting the one in flight. Starting at 3, failures take it to 2 and then 1, and
    /// a failure at 1 ends in CON02, so three requests are made.
    /// </summary>
    private int patchTries;
    /// <summary>
    /// Null when no request is in flight; AwaitsAnswer reads it too.
    /// </summary>
    private Task<PatchResponse>? patchRequest;
    private float patchElapsed;

    /// <summary>The address of the patch document of this build and server type.</summary>
    public virtual string PatchUrl() => QTL_Environment.Instance.GetPatchURL(Const.GameCode);

    /// <summary>The patch step: download the document (three tries a second apart) and decide how the chain goes on.</summary>
    public void GetPatchData()
    {
        // SetState does nothing in ERROR, so a restart after a failure needs ResetState first, as
        // StartConnect does; otherwise the answer would be dropped.
        currentState.SetState(eQRV_CONNECTION_STATE.PATCH, stateReceiver);
        selectedServerInfo = null;
        // A new start chooses afresh: an earlier choice must not outlive a document that has none.
        selectedStoreInfo = null;
        patchTries = Const.tryPatchCount;
        RequestPatch();
    }

    private void RequestPatch()
    {
        if (patchTries <= 0)
        {
            LeavePatch();
            return;
        }
        // The elapsed time belongs to one request, so each try gets the full ten seconds.
        patchElapsed = 0;
        patchRequest = Services.Patch.GetAsync(PatchUrl(), TimeSpan.FromSeconds(Const.patchTimeout));
    }

    private void PollPatch(float deltaTime)
    {
        var request = patchRequest;
        if (request == null) return;
        patchElapsed += deltaTime;
        PatchResponse response;
        // Completion is tested before the time limit, so an answer that is ready in the frame
        // where time runs out still counts. Result is read only after success, because reading it
        // on a failed or cancelled task would throw.
        if (request.IsCompleted)
            response = request.IsCompletedSuccessfully ? request.Result : new PatchResponse(false, "", "request failed");
        else if (patchElapsed >= Const.patchTimeout)
            response = new PatchResponse(false, "", "timed out");
        else return;
        // Cleared before the handler runs, since the handler can start a new request for a review
        // build and clearing afterwards would lose it.
        patchRequest = null;
        OnPatchResponse(response);
    }

    private void OnPatchResponse(PatchResponse response)
    {
        if (!currentState.CheckState(eQRV_CONNECTION_STATE.PATCH)) return;
        var storeName = QTL_Environment.Instance.GetStoreFullString();
        var document = response.Success ? PatchDocument.Parse(response.Text, storeName) : null;
        if (document == null)
        {
            // A broken document on the last try is as much a failure as a network error.
            if (patchTries <= 1)
            {
                SetErrorState("CON02", "버전정보 다운로드 실패");
                return;
            }
            After(PatchRetryWait, 1f, () =>
            {
                // The wait lasts a second, in which the chain may have failed, so the state is
                // checked again before a try is spent.
                if (!currentState.CheckState(eQRV_CONNECTION_STATE.PATCH)) return;
                patchTries--;
                RequestPatch();
            });
            return;
        }
        // Reached only with text that parsed, so a broken answer does not replace the copy kept on
        // disk.
        WritePatcherData(response.Text);
        ApplyPatch(document);
    }

    private void WritePatcherData(string text)
    {
        // Without a data path lastPatcherData would be a bare relative file name, so nothing is
        // written.
        if (Services.PersistentDataPath == null) return;
        try
        {
            Directory.CreateDirectory(Services.PersistentDataPath);
            // Written beside the target and then moved over it, so a write that breaks off leaves
            // the earlier patcher.dat whole. An I/O or access error is only logged and the chain
            // goes on.
            var temp = lastPatcherData + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, lastPatcherData, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Warning("patch: could not keep patcher.dat (" + e.GetType().Name + ")");
        }
    }

    private void ApplyPatch(PatchDocument document)
    {
        var env = QTL_Environment.Instance;
        int major = QTL_Environment.InfoVersionMajor, minor = QTL_Environment.InfoVersionMinor;
        if (document.Store != null)
        {
            var chosen = PatchDocument.ChooseVersion(document.Versions, major, minor);
            if (chosen != null)
                selectedStoreInfo = new StoreInfo { storeName = document.Store.storeName, updateURL = document.Store.updateURL, appInfo = chosen };
        }
        // With no matching store or version, the entry is built from the running version itself,
        // so the version comparisons below find no difference. The name RECOVERY is still looked
        // up among the document's servers.
        selectedStoreInfo ??= new StoreInfo
        {
            storeName = env.GetStoreFullString(),
            updateURL = "",
            appInfo = new AppInfo
            {
                majorVersion = major, minorVersion = minor, serveName = "RECOVERY",
                slot = QTL_Environment.GetStoreDefaultSlot(env.storeType),
            },
        };
        var app = selectedStoreInfo.appInfo!;

        if (UseStricVersionCheck() && (app.majorVersion != major || app.minorVersion != minor))
        {
            Services.Popups.MessageBox(string.Format(CultureInfo.InvariantCulture, "접속이 제한된 버젼(v{0}.{1}) 입니다.", major, minor), eQTL_POPUP_GOTO.EXIT);
            return;
        }

        // Checked before option, slot and server are taken over, so a notice for this slot stops
        // the chain with those values untouched.
        if (document.Notice is { } notice && notice.AppliesTo(app.slot))
        {
            var popup = Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.PATCH_NOTICE, eQRV_POPUP_PROC.EXIT);
            popup.SetPopup(QRVPopupModel.DontUpdate, new[] { notice.Contents1, notice.Contents2, notice.Contents3 });
            return;
        }

        option = app.option;
        QRVHandle_0.m_sceneGateway.RefreshByPatchOption(option);
        slot = app.slot;
        StartupServices.Slot = slot;
        // An empty or unlisted server name gives a recovery server instead of null, so the bundle
        // path below always has an object to go to.
        selectedServerInfo = app.serveName.Length > 0 && document.Servers.TryGetValue(app.serveName, out var server)
            ? server
            : new ServerInfo { Recovery = true };
        selectedServerInfo.BundlePath = document.Bundles.TryGetValue(app.assetBundle, out var bundle) ? bundle.BundlePath : "";

        // The entry marks this version as under review while the environment does not. The
        // environment is switched, the choices made so far are dropped and the document is
        // requested again with a full set of tries; the test on env.isReview keeps a build already
        // in review from coming back here.
        if (app.isReview && !env.isReview)
        {
            env.SetReviewServerType();
            selectedServerInfo = null;
            selectedStoreInfo = null;
            option = "";
            slot = 0;
            patchTries = Const.tryPatchCount;
            RequestPatch();
            return;
        }

        // For a running 1.4, an entry of 2.0 stops here, 1.6 reaches the optional update below,
        // and 1.4 or 1.3 goes on unless needUpdate is set.
        if (app.needUpdate || app.majorVersion > major)
        {
            // ERROR is used as a lock: later SetState calls are ignored, so the chain cannot move
            // on behind the required update.
            currentState.SetState(eQRV_CONNECTION_STATE.ERROR, stateReceiver);
            var popup = Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.MAJOR_UPDATE, eQRV_POPUP_PROC.SELF);
            popup.SetPopup(null, new[] { selectedStoreInfo.updateURL, app.popupImg });
            return;
        }
        if (app.majorVersion == major && app.minorVersion > minor)
        {
            var url = selectedStoreInfo.updateURL;
            var popup = Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.MINOR_UPDATE, eQRV_POPUP_PROC.SELF);
            // Remembered so that SetErrorState can close it: the state is still PATCH, and the
            // network watch may fail while the user decides.
            waitPopup = popup;
            popup.SetPopup((button, _) =>
            {
                if (button == POPUP_BUTTON_TYPE.OK)
                {
                    QRVHandle.ChangeScene(pConst.Move.GoMarket, false, new[] { url, "mi_update" });
                    QtlUtil.FunctionUtil.OnAppExit();
                }
                else if (button == POPUP_BUTTON_TYPE.CANCEL)
                {
                    // Forgotten before going on, so a later error does not close a popup that was
                    // already answered.
                    waitPopup = null;
                    AfterPatchInfo();
                }
                return true;
            }, null);
            return;
        }
        LeavePatch();
    }

    private void LeavePatch()
    {
        // An exact, case-sensitive match with the retired domain drops the server, and
        // AfterPatchInfo then puts a recovery server in its place. An empty RetiredApiDomain turns
        // the check off.
        if (selectedServerInfo != null && Services.RetiredApiDomain.Length > 0
            && string.Equals(selectedServerInfo.Domain, Services.RetiredApiDomain, StringComparison.Ordinal))
            selectedServerInfo = null;
        AfterPatchInfo();
    }
}
