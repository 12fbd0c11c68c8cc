using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using ItemType = Matgo.Game.OutGame.Channel.Event.EventShowPopupItem.eEVENT_POPUP_ITEM_TYPE;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>
/// The event list: one big banner, two small ones beside it and, past three events, a scrolling grid
/// below. A tap hands the event to the lobby's event handler and the list stays; closing it reloads
/// the lobby. New marks show once both the list and the opening animation are done.
/// </summary>
public sealed class EventShowPopup : Popup
{
    public SceneObject? emptyEvent;
    public EventShowPopupItem? typeA, typeB_T, typeB_B;
    public EventShowPopupList? typeC_List;
    public ScrollRect? scrollRect;
    public bool isPopupOpened;
    public bool isWEBAPIResponed;
    public Vector2 scrollRectDefaultSizeDelta;
    private EventShowPopupContext? _context;
    private IEventRequests? _requests;

    private IEventRequests Requests => _requests ??= EventRequests.Create();

    public EventShowPopupContext? Context => _context;

    protected override void Start()
    {
        base.Start();
        CheckPopupOpenAPIRepose();
    }

    public void Show(EventShowPopupContext context)
    {
        _context = context;
        emptyEvent?.SetActive(false);
        foreach (var item in new[] { typeA, typeB_T, typeB_B }) item?.SceneObject.SetActive(false);
        typeC_List?.SceneObject.SetActive(false);
        UpdateEventItem(context.eventInfoList);
        isWEBAPIResponed = true;
        CheckPopupOpenAPIRepose();
    }

    /// <summary>A new list in place of the shown one; both flags stand, so the marks follow at once.</summary>
    public void Reload(EventShowPopupContext context) => Show(context);

    private void UpdateEventItem(IReadOnlyList<ChannelEventInfo> list)
    {
        var n = list.Count;
        if (scrollRect != null)
        {
            scrollRect.Vertical = n > 3;
            scrollRect.VerticalNormalizedPosition = 1;
        }
        if (n == 0)
        {
            emptyEvent?.SetActive(true);
            return;
        }
        foreach (var item in new[] { typeA, typeB_T, typeB_B }) item?.SceneObject.SetActive(true);
        ChannelEventInfo? At(int i) => i < n ? list[i] : null;
        var content = scrollRect?.Content;
        if (n < 4)
        {
            typeA?.UpdateData(list[0], ItemType.TYPE_BIG_A, this);
            typeB_T?.UpdateData(At(1), ItemType.TYPE_SMALL_A, this);
            typeB_B?.UpdateData(At(2), ItemType.TYPE_SMALL_A, this);
            typeC_List?.UpdateList(list, this);
            if (content != null) content.SizeDelta = scrollRectDefaultSizeDelta;
        }
        else
        {
            typeC_List?.SceneObject.SetActive(true);
            typeA?.UpdateData(list[0], ItemType.TYPE_BIG_B, this);
            typeB_T?.UpdateData(list[1], ItemType.TYPE_SMALL_B, this);
            typeB_B?.UpdateData(list[2], ItemType.TYPE_SMALL_B, this);
            typeC_List?.UpdateList(list, this);
            if (content != null) content.SizeDelta = new Vector2(scrollRectDefaultSizeDelta.X, scrollRectDefaultSizeDelta.Y + (typeC_List?.Height ?? 0));
        }
        if (typeB_B != null && typeB_T != null) typeB_B.SceneObject.RectTransform!.AnchoredPosition =
            new Vector2(typeB_B.SceneObject.RectTransform!.AnchoredPosition.X, -(EventShowPopupItem.Height(typeB_T.itemType) + EventShowPopupLayout.Gap));
        if (typeC_List != null) typeC_List.SceneObject.RectTransform!.AnchoredPosition =
            new Vector2(0, -(EventShowPopupItem.Height(typeA?.itemType ?? ItemType.TYPE_BIG_B) + EventShowPopupLayout.Gap));
    }

    /// <summary>The new marks, once the list is shown and the popup has opened, in either order.</summary>
    public void CheckPopupOpenAPIRepose()
    {
        if (!isWEBAPIResponed || !isPopupOpened) return;
        typeA?.EnableNewUI();
        typeB_T?.EnableNewUI();
        typeB_B?.EnableNewUI();
        typeC_List?.OnUpdatePopupOpened();
    }

    public override void PopupAnimationStartComplete()
    {
        isPopupOpened = true;
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.POP_IMP, new Dictionary<string, string> { ["location"] = "event" });
        CheckPopupOpenAPIRepose();
    }

    public void OBB_OnClickEventItem(EventShowPopupItem item)
    {
        if (item.eventInfo is not { } info) return;
        if (info.trackingCode.Length > 0)
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.POP_TCH,
                new Dictionary<string, string> { ["which"] = info.trackingCode, ["location"] = "event" });
        MobChannelScene.Instance?.OnEventClick(info, "", false);
    }

    /// <summary>The winners page, signed, in a web view without its top bar that returns to the list.</summary>
    public void OBB_OnClickWinnerInfo()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        Requests.SignedUrl(QTL_Environment.Instance.promotionsWinnersUrl, signed =>
            QRVHandle.ChangeScene(pConst.Move.WebView, false,
            [
                signed, nameof(pConst.Global.eWEBVIEW_LAYOUT.kNoTopView), nameof(pConst.Move.EventPopup),
                nameof(StandAloneWinManager.WEBPAGE_TYPE.MODAL), nameof(StandAloneWinManager.WEBURL_TYPE.DEFAULT),
            ]));
    }

    public void OBB_OnClose() => OnClickBackKey();

    public override void OnClickBackKey()
    {
        // The receiver hears the close first; the lobby then reloads and runs its chain again.
        SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, this);
        base.OnClickBackKey();
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
    }

    public static void Register() => Resources.RegisterTemplate(ResourcePath, EventShowPopupLayout.Build);

    public const string ResourcePath = "Popup/EventShowPopup/EventShowPopup";
}
