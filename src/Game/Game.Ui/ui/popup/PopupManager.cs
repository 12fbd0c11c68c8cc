using System.Collections;
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Ui.Popup;

/// <summary>A popup's layer; higher layers draw above lower ones.</summary>
public enum ePOPUP_TYPE { LOCAL_SCENE = 0, LOCAL_NORMAL = 1, LOCAL_NOTIFY = 2, GLOBAL_NORMAL = 3, GLOBAL_NOTIFY = 4 }

/// <summary>
/// The scene's popup stack: opens popups from templates, keeps at most four shown (the highest
/// layers win, the oldest of a layer goes first), keeps the one dim background right under the
/// top popup and routes the back key.
/// </summary>
public class PopupManager_0 : Behaviour
{
    public sealed class PopupGameObject
    {
        public SceneObject? popupObj;
        public ePOPUP_TYPE popupType;
        public string originPopupPrefab = "";
        public bool isBundlePrefab;
    }

    public delegate void PopupOrLoadingHandler(bool isPopupOrLoadingOpen);

    public const int cPOPUP_MAX = 4;
    public const string PopupBgPath = "PopupBG";

    public readonly List<PopupGameObject> popupList = new();
    public SceneObject? PopupsRoot;
    public Template? popupBGPrefab;
    public SceneObject? popupBG;
    public bool useCheckTimer = true;
    public PopupOrLoadingHandler? onPopupOrLoadingListener;

    private static readonly ProcessSlot<PopupManager> s_slot = new();

    private Routine? _checkTimer;
    private SceneObject? _portalScreens;

    /// <summary>The layer the portal's own screens (the profile dialogs) draw on, made on first use; it goes with the manager.</summary>
    public Transform PortalScreenLayer
    {
        get
        {
            if (!_portalScreens) _portalScreens = PortalScreenCanvas.Create("PortalScreens", null);
            return _portalScreens!.Transform;
        }
    }

    public static PopupManager? Instance => s_slot.Value;

    public static bool hasPopup => Instance is { } m && m.popupList.Count > 0;

    public static bool isPopupOrLoadingOpen => Instance is not null && (hasPopup || UiServices.Loading.IsLoading);

    public static bool bgVisible
    {
        get => Instance is { } m && m.popupBG && m.popupBG!.ActiveSelf;
        set
        {
            var m = Instance;
            if (m is null || !m.popupBG) return;
            m.popupBG!.SetActive(value);
            ScreenManager.SetBlackTint(value);
        }
    }

    protected override void Awake()
    {
        var manager = this as PopupManager;
        if (manager is not null) s_slot.Hold(manager);
        GlobalPopup_0.currentPopupManager = manager;
        QRVPopupScreen.currentPopupManager = manager;
        ReorderPopup();
    }

    protected override void Start() => _checkTimer = StartRoutine(CheckTimer());

    protected override void Update()
    {
        if (Input.BackKeyDown) OnClickBackKey();
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
        StopRoutine(_checkTimer);
        if (_portalScreens) EngineObject.Destroy(_portalScreens);
    }

    public SceneObject? OpenPopupPrefab(PopupPrefab? record)
    {
        if (record is null || (int)record.popupType < 0 || (int)record.popupType > 4) return null;
        var content = Resources.Instantiate(record.popupPrefab);
        if (content is null) return null;
        var opened = content;
        var form = content.GetComponent<BasePopupForm>();
        if (form is not null)
        {
            var frame = Resources.Instantiate(form.GetPreFab());
            if (frame is null)
            {
                // A content without its frame is useless: drop it rather than leave it on screen.
                EngineObject.DestroyImmediate(content);
                return null;
            }
            content.Transform.SetParent(frame.Transform, false);
            content.Transform.LocalPosition = Vector3.Zero;
            content.Transform.LocalScale = Vector3.One;
            frame.GetComponent<BasePopup>()?.SetForm(form);
            opened = frame;
        }
        return Place(opened, record.popupType, record.popupPrefab, bundle: false);
    }

    public SceneObject? OpenPopupPrefab(StaticPopupPrefab? record) => OpenPopupPrefab(record?.implPopupPrefab);

    public SceneObject? OpenBundlePopupPrefab(string? bundlePath, ePOPUP_TYPE popupType)
    {
        if ((int)popupType < 0 || (int)popupType > 4 || string.IsNullOrEmpty(bundlePath)) return null;
        var obj = UiServices.Addressables.InstantiateSync(bundlePath, null);
        return obj is null ? null : Place(obj, popupType, bundlePath, bundle: true);
    }

    private SceneObject Place(SceneObject opened, ePOPUP_TYPE type, string path, bool bundle)
    {
        if (PopupsRoot) opened.Transform.SetParent(PopupsRoot!.Transform, false);
        opened.Transform.LocalPosition = Vector3.Zero;
        opened.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        popupList.Add(new PopupGameObject { popupObj = opened, popupType = type, originPopupPrefab = path, isBundlePrefab = bundle });
        opened.GetComponent<Popup_0>()?.SetManager(this as PopupManager);
        ReorderPopup();
        return opened;
    }

    public SceneObject? CheckExist(PopupPrefab? record) => record is null ? null : CheckExist(record.popupPrefab);

    public SceneObject? CheckExist(string? popupPrefabPath)
    {
        foreach (var r in popupList)
            if (string.Equals(r.originPopupPrefab, popupPrefabPath, StringComparison.Ordinal) && r.popupObj)
                return r.popupObj;
        return null;
    }

    /// <summary>Removes the popup at once (no animation).</summary>
    public virtual void ClosePopup(SceneObject? obj)
    {
        if (obj is null) return;
        var record = popupList.FirstOrDefault(r => ReferenceEquals(r.popupObj, obj));
        if (record is null)
        {
            EngineObject.Destroy(obj);
            return;
        }
        Release(record);
        popupList.Remove(record);
        ReorderPopup();
    }

    public void CloseAllPopup()
    {
        foreach (var r in popupList.ToArray()) Release(r);
        popupList.Clear();
        ReorderPopup();
    }

    private static void Release(PopupGameObject r)
    {
        if (!r.popupObj) return;
        if (r.isBundlePrefab) UiServices.Addressables.ReleaseInstance(r.popupObj);
        else EngineObject.Destroy(r.popupObj);
    }

    public void UpdateLoading() => ReorderPopup();

    /// <summary>Shows the newest popups up to the limit, grouped by layer, with the dim background under the top one.</summary>
    public void ReorderPopup()
    {
        if (popupList.Count == 0 && popupBG)
        {
            popupBG!.SetActive(false);
            ScreenManager.SetBlackTint(false);
        }

        var counts = new int[5];
        foreach (var r in popupList) counts[(int)r.popupType]++;
        var hide = new int[5];
        int shown = popupList.Count;
        for (int t = 0; t < 5 && shown > cPOPUP_MAX; t++)
            while (shown > cPOPUP_MAX && counts[t] - hide[t] > 0) { hide[t]++; shown--; }

        // Positions are given in the final order (layer, then age), so a later move never displaces an
        // earlier one: opening a higher layer before a lower one still ends grouped by layer.
        var shownRecords = new List<PopupGameObject>();
        // A popup destroyed behind the manager's back still takes its turn to be hidden until the
        // clean-up drops its record, so it never pushes a live popup out of the four shown.
        foreach (var r in popupList)
        {
            int t = (int)r.popupType;
            if (hide[t] > 0)
            {
                if (r.popupObj) r.popupObj!.SetActive(false);
                hide[t]--;
            }
            else if (r.popupObj) shownRecords.Add(r);
        }
        int position = 0;
        foreach (var r in shownRecords.OrderBy(r => (int)r.popupType))
        {
            r.popupObj!.SetActive(true);
            r.popupObj.Transform.SiblingIndex = position++;
        }

        if (!UiServices.Loading.IsLoading && popupList.Count > 0 && PopupsRoot)
        {
            if (!popupBG)
            {
                popupBG = popupBGPrefab?.Instantiate(PopupsRoot!.Transform) ?? Resources.Instantiate(PopupBgPath, PopupsRoot!.Transform);
                if (popupBG is not null)
                {
                    popupBG.Transform.LocalPosition = Vector3.Zero;
                    if (popupBG.RectTransform is { } rt)
                    {
                        rt.AnchorMin = Vector2.Zero;
                        rt.AnchorMax = Vector2.One;
                        rt.SizeDelta = Vector2.One;
                        rt.AnchoredPosition = Vector2.Zero;
                    }
                }
            }
            if (popupBG)
            {
                popupBG!.SetActive(true);
                ScreenManager.SetBlackTint(true);
                popupBG.Transform.LocalScale = new Vector3(2f, 2f, 1f);
                popupBG.Transform.SiblingIndex = Math.Max(0, shownRecords.Count - 1);
            }
        }
        onPopupOrLoadingListener?.Invoke(hasPopup || UiServices.Loading.IsLoading);
    }

    private IEnumerator CheckTimer()
    {
        while (useCheckTimer)
        {
            if (popupList.RemoveAll(r => !r.popupObj) > 0) ReorderPopup();
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>Portal SDK, then a web view, then the loading overlay, then the newest popup of the highest layer, then the scene.</summary>
    public void OnClickBackKey()
    {
        if (UiServices.Platform.NotifyKeyUpEvent(27)) return;
        var info = GameData.gameInfo;
        if (info.isWebViewOpen || info.isWinStoreViewOpen)
        {
            if (Core.BuildEnv.isANDROID && info.webViewType == Definition.GameInfo.WebViewType.NORMAL)
                UiServices.Platform.CallJavaFunc("onWebViewClose", new[] { "" });
            return;
        }
        if (UiServices.Loading.IsLoading) return;
        PopupGameObject? top = null;
        int highest = -1;
        foreach (var r in popupList)
            if ((int)r.popupType >= highest) { highest = (int)r.popupType; top = r; }
        if (top is not null)
        {
            if (top.popupObj?.GetComponent<Popup_0>() is { ignoreBackKey: false } popup) popup.OnClickBackKey();
            return;
        }
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        UiServices.Navigation.OnSceneBackKey();
    }

    public void TestGlobalNotification() =>
        GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.CAUTION, "Global notification test", 0f, eQTL_POPUP_GOTO.NONE);
}

/// <summary>The scene's popup manager: scales the popups root by the out-game rules and closes popups with their animation.</summary>
public class PopupManager : PopupManager_0
{
    protected override void Awake()
    {
        base.Awake();
        OutGameScaleController.SetScaleForPopupManager(PopupsRoot, UiServices.Navigation.currentSceneName);
    }

    public override void ClosePopup(SceneObject? obj)
    {
        var popup = obj?.GetComponent<Popup>();
        if (popup is not null) popup.PopupCloseFromManager();
        else base.ClosePopup(obj);
    }

    /// <summary>Removes at once; for popups that ran their own close animation.</summary>
    public void ClosePopupReal(SceneObject? obj) => base.ClosePopup(obj);

    /// <summary>
    /// Builds the popup layer of a scene: a canvas drawn above the scene's own canvases, a full-screen
    /// popups root and the manager, woken once all three are in place.
    /// </summary>
    public static PopupManager Create(int sortingOrder = 100)
    {
        var host = EngineHost.Current;
        host.BeginBuild();
        try
        {
            var canvasObj = new SceneObject("PopupCanvas", ui: true);
            var canvas = canvasObj.AddComponent<Canvas>();
            canvas.SortingOrder = sortingOrder;
            canvas.OverrideSorting = true;
            canvasObj.AddComponent<CanvasScaler>();
            var root = new SceneObject("PopupsRoot", ui: true);
            root.Transform.SetParent(canvasObj.Transform, false);
            root.RectTransform!.Stretch();
            var manager = canvasObj.AddComponent<PopupManager>();
            manager.PopupsRoot = root;
            return manager;
        }
        finally
        {
            host.EndBuild();
        }
    }
}
