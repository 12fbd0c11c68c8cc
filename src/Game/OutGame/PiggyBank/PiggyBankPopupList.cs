/*
 * Pairs popup records with the text templates they open, and paints the wallet and price icons. A
 * record and its template meet through one key, Folder plus a name, so RegisterTemplates has to
 * run before a popup is opened; PiggyBankLayout.Register does that. The open methods all go
 * through Open, which hands the receiver and the texts to the popup, and the position of a text in
 * the array decides which placeholder it fills. PiggyBankUIData is separate: its static Sprite
 * method paints by name and caches the result.
 */
using System.Collections.Concurrent;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.PiggyBank;

/// <summary>
/// The piggy bank's popups: its rules, the two break confirmations, the paid saving, the portal-cash
/// shortage, a refused break and the break's notice. Each is a form whose "{0}" to "{4}" take the
/// texts it is opened with; the confirmations name the count of the edition's currency.
/// </summary>
public sealed class PiggyBankPopupList : ScenePopupList<PiggyBankPopupList>
{
    /// <summary>
    /// Prefixed both to the records below and to the templates in Form; a name changed on one side
    /// only would break the match.
    /// </summary>
    public const string Folder = "PiggyBankPopup/";

    public PopupPrefab noticePopup = new(Folder + "Notice", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab breakConfirmPopup = new(Folder + "BreakConfirm", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab breakFullConfirmPopup = new(Folder + "BreakFullConfirm", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab breakResultPopup = new(Folder + "BreakResult", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab quilncashLackPopup = new(Folder + "QuilncashLack", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab breakFailPopup = new(Folder + "BreakFail", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab breakNotiPopup = new(Folder + "BreakNoti", ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>
    /// The texts travel with the receiver: with a null receiver SetPopup is not called and the
    /// parameters go unused. That suits BreakNoti, which has no placeholders. A null popup is
    /// passed back to the caller.
    /// </summary>
    private Popup? Open(PopupPrefab record, Popup_0.OnPopupButtonClick? receiver, string[]? parameters)
    {
        var popup = OpenPopup<Popup>(record);
        if (receiver != null) popup?.SetPopup(receiver, parameters);
        return popup;
    }

    /// <summary>
    /// The argument order is the placeholder order of the "Notice" form, {0} to {4}. The form adds
    /// the percent signs itself, so a rate comes as bare text such as "1.5".
    /// </summary>
    public Popup? OpenNoticePopup(Popup_0.OnPopupButtonClick? receiver, string piggyBankBreakMinMoney, string piggyPointResetDay, string winPiggyPointRate,
        string losePiggyPointRate, string oneTimeMaxPoint) =>
        Open(noticePopup, receiver, [piggyBankBreakMinMoney, piggyPointResetDay, winPiggyPointRate, losePiggyPointRate, oneTimeMaxPoint]);

    /// <summary>
    /// Needs two texts: [0] fills the amount in the form's second line, [1] the currency count in
    /// PriceLine. The full confirmation below takes the same pair.
    /// </summary>
    public Popup? OpenBreakConfirmPopup(Popup_0.OnPopupButtonClick? receiver, string[] parameters) => Open(breakConfirmPopup, receiver, parameters);
    public Popup? OpenBreakFullConfirmPopup(Popup_0.OnPopupButtonClick? receiver, string[] parameters) => Open(breakFullConfirmPopup, receiver, parameters);
    public Popup? OpenQuilncashLackPopup(Popup_0.OnPopupButtonClick? receiver, string[] parameters) => Open(quilncashLackPopup, receiver, parameters);
    public Popup? OpenBreakFailPopup(Popup_0.OnPopupButtonClick? receiver, string[] parameters) => Open(breakFailPopup, receiver, parameters);
    /// <summary>
    /// The form appends the currency word, so only the number is passed.
    /// </summary>
    public Popup? OpenBreakResultPopup(Popup_0.OnPopupButtonClick? receiver, string resultMoney) => Open(breakResultPopup, receiver, [resultMoney]);
    public Popup? OnBreakNoticePopup() => Open(breakNotiPopup, null, null);

    public const string ConfirmQuestion = "저금통을 깨시겠습니까?";

    public static void RegisterTemplates()
    {
        Form("Notice", "저금통 안내", "{0} 이상 모이면 저금통을 깰 수 있습니다. 가득 찬 저금통은 {1}일 뒤 비워집니다.",
            "이기면 판돈의 {2}%, 지면 {3}%가 모입니다.", "한 판에 최대 {4}까지 모입니다.", false);
        // The third line is null because Form puts the price line there for confirmations.
        Form("BreakConfirm", "저금통 깨기", ConfirmQuestion, "최대 {0}까지 모을 수 있는 저금통입니다.", null, true);
        Form("BreakFullConfirm", "저금통 깨기", "저금통이 가득 찼습니다! " + ConfirmQuestion, "최대 {0}이 모였습니다.", null, true);
        Form("BreakResult", "저금통 깨기 완료", "{0}냥을 받았습니다.", null, null, false);
        Form("QuilncashLack", "캐시 부족", "캐시가 부족합니다.", "충전 후 다시 시도해 주세요.", null, false);
        Form("BreakFail", "저금통 깨기 실패", "저금통을 깨지 못했습니다.", "잠시 후 다시 시도해 주세요.", null, false);
        Form("BreakNoti", "저금통이란?", "게임을 할 때마다 머니가 저금통에 모입니다.", "최소 금액 이상 모이면 저금통을 깨서 받을 수 있습니다.", null, false);
    }

    /// <summary>The price line of a confirmation: the edition's currency, counted.</summary>
    public static string PriceLine(bool pc) => pc ? "캐시 {1}으로 저금통을 깹니다." : "다이아 {1}로 저금통을 깹니다.";

    /// <summary>
    /// The body runs when the template is built, not when it is registered, so the edition is read
    /// at that point. With confirm set, l3 is ignored in favour of the price line and the buttons
    /// are cancel and break; otherwise there is a single OK set.
    /// </summary>
    private static void Form(string name, string title, string l1, string? l2, string? l3, bool confirm) =>
        Resources.RegisterTemplate(Folder + name, () => confirm
            ? BasicPopupTemplates.Build(name, title, [l1, l2, PriceLine(QTL_Environment_0.Instance.isQuilnStorePC)],
                (POPUP_BUTTON_TYPE.CANCEL, "취소"), (POPUP_BUTTON_TYPE.OK, "깨기"))
            : BasicPopupTemplates.Build(name, title, [l1, l2, l3], BasicPopupTemplates.Ok));
}

/// <summary>The piggy bank's pictures, painted once: the wallet and price icons of dia and portal cash.</summary>
public sealed class PiggyBankUIData : Behaviour
{
    /// <summary>
    /// Keyed by icon name and static, so pictures outlast the scene object. If two threads ask for
    /// a new name together, Paint may run twice, but both get the one stored sprite.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    private static readonly ProcessSlot<PiggyBankUIData> s_slot = new();

    public static PiggyBankUIData? Instance => s_slot.Value;

    /// <summary>
    /// Claims the slot that Instance reads; OnDestroy gives it up. Sprite is static and does not
    /// need an instance.
    /// </summary>
    protected override void Awake() => s_slot.Hold(this);

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    public static Sprite Sprite(string name) => s_cache.GetOrAdd(name, n => new Sprite("ui/piggybank/" + n, new Texture("ui/piggybank/" + n, Paint(n)), null, default));

    /// <summary>
    /// The name alone picks the picture: the "icon_quilncash" prefix gives the coin, anything else
    /// the gem, and a "_disable" suffix the grey version. "icon_dia_top" thus gives a coloured gem;
    /// a misspelt name also gives a gem, not an error.
    /// </summary>
    private static ImageData Paint(string name)
    {
        var img = new ImageData(48, 48);
        var p = new Painter(img);
        var dim = name.EndsWith("_disable", StringComparison.Ordinal);
        if (name.StartsWith("icon_quilncash", StringComparison.Ordinal))
        {
            p.FillCircle(24, 24, 21, ChannelSprites.Hex(dim ? "77716A" : "1E8C6E"));
            // Two bars and a left upright form a C on the coin.
            p.FillRect(16, 14, 16, 4, ChannelSprites.Hex("FFF6DC"));
            p.FillRect(16, 30, 16, 4, ChannelSprites.Hex("FFF6DC"));
            p.FillRect(14, 14, 4, 20, ChannelSprites.Hex("FFF6DC"));
        }
        else
        {
            p.FillPolygon([new(24, 4), new(44, 20), new(24, 44), new(4, 20)], ChannelSprites.Hex(dim ? "8A847C" : "3FB7E8"));
            // The lighter facet must follow the gem's body, or the body would paint over it.
            p.FillPolygon([new(24, 8), new(36, 20), new(24, 20)], ChannelSprites.Hex(dim ? "B0AAA3" : "A8E6FA"));
        }
        return img;
    }
}
