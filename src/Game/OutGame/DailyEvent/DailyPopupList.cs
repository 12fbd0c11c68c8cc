/*
 * Turns a popup type into an open popup and routes the button pressed on it back to the step
 * event's scene. OnOpenPopup keeps the type in curPopup, picks a prefab and fills its texts from
 * the OneButton table or from TwoButton; OnClosePopup later reads curPopup to decide what OK
 * means. That one field is the only link between the two calls, so it describes the last popup
 * asked for. eventScene supplies the prices and receives the actions, so it has to be set before a
 * confirmation opens. Result popups get the list through Show and handle their own closing.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.DailyEvent;

/// <summary>
/// The step event's popups: its notice, the star-limit popup, the six result popups and the one- and two-button
/// messages, each by its <see cref="DailyEventPopupType"/>. OK on a confirmation sends the flip; OK on a shortage
/// starts the top-up or the ticket purchase.
/// </summary>
public sealed class DailyPopupList : PopupList
{
    /// <summary>
    /// OnOpenPopup subtracts resultNormal1 from a result type to index an array, so values 3 to 8
    /// must stay consecutive and in the same order as that array.
    /// </summary>
    public enum DailyEventPopupType
    {
        none = 0, notice = 1, unKnownError = 2, resultNormal1 = 3, resultNormal2 = 4, resultNormal3 = 5, resultNormal4 = 6, resultPro = 7,
        resultMaster = 8, NotEnoughQuilnCash = 9, NotEnoughMarble = 10, StarLimit = 11, OpenFailStarLimit = 12, normalNotEnough = 13,
        normalAlreadyJoin = 14, normalOrder = 15, normalTurnCheckPC = 16, normalTurnCheckMOB = 17, normalCompleteToday = 18, proNotEnough0 = 19,
        proNotEnough1 = 20, proCompleteToday = 21, masterNotEnough0 = 22, masterNotEnough1 = 23, masterCompleteToday = 24, masterTurnCheck = 25,
    }

    public const string Folder = "DailyEventPopup/";
    public const string Title = "안 내";

    public PopupPrefab eventNotice = new(Folder + "Notice", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab starLimit = new(Folder + "StarLimit", ePOPUP_TYPE.LOCAL_NORMAL);
    /// <summary>
    /// The four normal results load the same prefab, and the pro and master results share another;
    /// what differs on screen comes from the scene's tapped ddakji, not from the record.
    /// </summary>
    public PopupPrefab resultNormal1 = new(Folder + "ResultNormal", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab resultNormal2 = new(Folder + "ResultNormal", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab resultNormal3 = new(Folder + "ResultNormal", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab resultNormal4 = new(Folder + "ResultNormal", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab resultPro = new(Folder + "ResultProMaster", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab resultMaster = new(Folder + "ResultProMaster", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab oneButtonPopup = new(Folder + "OneButton", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab twoButtonPopup = new(Folder + "TwoButton", ePOPUP_TYPE.LOCAL_NORMAL);
    /// <summary>
    /// While this is null, the prices in the messages read 0 and OK on a confirmation starts
    /// nothing.
    /// </summary>
    public DailyEventScene? eventScene;
    public DailyEventPopupType curPopup;

    /// <summary>The one-button messages: title and message.</summary>
    public static readonly IReadOnlyDictionary<DailyEventPopupType, (string Title, string Message)> OneButton = new Dictionary<DailyEventPopupType, (string, string)>
    {
        // OK on a type from this table matches no case in OnClosePopup, so these messages only
        // inform.
        [DailyEventPopupType.NotEnoughMarble] = (Title, "구슬이 부족합니다."),
        [DailyEventPopupType.OpenFailStarLimit] = ("뒤집기 실패", "스타의 보유한도가 초과되어\n딱지를 뒤집을 수 없습니다."),
        [DailyEventPopupType.normalNotEnough] = (Title, "판수가 부족합니다.\n판수를 채우고 다시 참여해 주세요."),
        [DailyEventPopupType.normalAlreadyJoin] = (Title, "이미 보상을 받았습니다."),
        [DailyEventPopupType.normalOrder] = (Title, "이전 단계의 보상을 먼저 받은 후\n다시 시도해 주세요."),
        [DailyEventPopupType.normalCompleteToday] = (Title, "오늘의 모든 대왕딱지 보상을 받았습니다.\n내일 다시 참여해 주세요."),
        [DailyEventPopupType.proNotEnough0] = (Title, ProNotEnough),
        [DailyEventPopupType.proCompleteToday] = (Title, "오늘의 모든 프로딱지 보상을 받았습니다.\n내일 다시 참여해 주세요."),
        [DailyEventPopupType.masterNotEnough0] = (Title, MasterNotEnough),
        [DailyEventPopupType.masterCompleteToday] = (Title, "오늘의 모든 마스터딱지 보상을 받았습니다.\n내일 다시 참여해 주세요."),
    };

    /// <summary>
    /// Being a const, it can be used by the table above although it is declared below it. The plain
    /// message and the one offering a ticket share this wording.
    /// </summary>
    public const string ProNotEnough = "프로 채널 판수가 부족합니다.\n판수를 채우고 다시 참여해 주세요.";
    public const string MasterNotEnough = "마스터 채널 판수가 부족합니다.\n판수를 채우고 다시 참여해 주세요.";

    private static readonly ProcessSlot<DailyPopupList> s_slot = new();

    public static DailyPopupList? Instance => s_slot.Value;

    protected override void Awake() => s_slot.Hold(this);

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    /// <summary>The two-button messages: the other button's label, OK's label and the message. The prices are the server's.</summary>
    public (string Other, string Ok, string Message)? TwoButton(DailyEventPopupType type) => type switch
    {
        DailyEventPopupType.NotEnoughQuilnCash => ("취소", "충전하기", "퀼른캐쉬가 부족합니다.\n충전 후 이용해 주세요."),
        DailyEventPopupType.normalTurnCheckPC => ("취소", "확인", $"퀼른캐쉬 {Count(eventScene?.useDiaForNormal)}원을 사용해서\n대왕딱지를 뒤집을까요?"),
        DailyEventPopupType.normalTurnCheckMOB => ("취소", "확인", $"다이아 {Count(eventScene?.useDiaForNormal)}개를 사용해서\n대왕딱지를 뒤집을까요?"),
        DailyEventPopupType.masterTurnCheck => ("취소", "확인", $"구슬 {Count(eventScene?.useMarbleForMaster)}개를 사용해서\n스페셜 마스터딱지를 뒤집을까요?"),
        DailyEventPopupType.proNotEnough1 => ("확인", "입장권 구매", ProNotEnough),
        DailyEventPopupType.masterNotEnough1 => ("확인", "입장권 구매", MasterNotEnough),
        _ => null,
    };

    /// <summary>
    /// A missing price becomes "0", and 12000 becomes "12,000"; the invariant culture keeps the
    /// comma whatever the device's language.
    /// </summary>
    private static string Count(int? n) => (n ?? 0).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns null for none, unKnownError and values outside the enum, and also when OpenPopup
    /// yields no popup, so callers must allow for it.
    /// </summary>
    public Popup? OnOpenPopup(DailyEventPopupType type, object? param)
    {
        // Stored before anything opens, because the button callback receives the button and the
        // popup but not the type. It changes even when this method then returns null.
        curPopup = type;
        switch (type)
        {
            case DailyEventPopupType.none or DailyEventPopupType.unKnownError:
                return null;
            case DailyEventPopupType.notice:
                return Open(eventNotice, OnClosePopup, []);
            case DailyEventPopupType.StarLimit:
                return Open(starLimit, OnClosePopup,
                    [QTLDivMoney.getDivMoneyString(GameData.assetInfo.ownStarLimit, 2, true, QTLDivMoney.MONEY_TYPE.COUNT)]);
            case >= DailyEventPopupType.resultNormal1 and <= DailyEventPopupType.resultMaster:
                // For resultPro the index is 7 - 3 = 4, the fifth entry of the array.
                var record = new[] { resultNormal1, resultNormal2, resultNormal3, resultNormal4, resultPro, resultMaster }[type - DailyEventPopupType.resultNormal1];
                var result = OpenPopup<DailyResultPopup>(record);
                // Show installs the result popup's own close handler, so its buttons do not go
                // through OnClosePopup below.
                result?.Show(this);
                return result;
        }
        // Texts are matched by position: title, message, button label, then blanks. The two-button
        // popup differs, taking both button labels before the message.
        if (OneButton.TryGetValue(type, out var one)) return Open(oneButtonPopup, OnClosePopup, [one.Title, one.Message, "확인", "", ""]);
        if (TwoButton(type) is { } two) return Open(twoButtonPopup, OnClosePopup, [Title, two.Other, two.Ok, two.Message, "", ""]);
        return null;
    }

    private Popup? Open(PopupPrefab record, Popup_0.OnPopupButtonClick receiver, string[] texts)
    {
        var popup = OpenPopup<Popup>(record);
        popup?.SetPopup(receiver, texts);
        return popup;
    }

    public bool OnClosePopup(POPUP_BUTTON_TYPE button, Popup? popup)
    {
        // A cancel, or a popup answered with no scene attached, ends here without any action.
        if (button != POPUP_BUTTON_TYPE.OK || eventScene == null) return true;
        switch (curPopup)
        {
            case DailyEventPopupType.NotEnoughQuilnCash: eventScene.StartQuilnCashCharge(); break;
            // The three confirmations make the same call without arguments, so the scene itself
            // has to know which ddakji was tapped.
            case DailyEventPopupType.normalTurnCheckPC or DailyEventPopupType.normalTurnCheckMOB or DailyEventPopupType.masterTurnCheck: eventScene.ReqEventJoin(); break;
            case DailyEventPopupType.proNotEnough1: eventScene.PurchaseProTicket(); break;
            case DailyEventPopupType.masterNotEnough1: eventScene.PurchaseMasterTicket(); break;
        }
        return true;
    }
}
