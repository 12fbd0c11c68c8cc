/*
 * Registers fallback popup templates built from two tables of texts and buttons. Register first
 * lets the dedicated popups and layouts register themselves, then walks both tables and adds a
 * template for each path that Resources does not already know. Registration stores only a factory;
 * Build creates the objects when that factory runs, by instantiating the shared basic frame and
 * attaching a filled form to it. The tables are read-only, so changing a popup's wording or
 * buttons means editing its row.
 */
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Popups;

/// <summary>
/// Plain popups under the paths of the lobby's chain steps whose own popups later work builds: each
/// shows its step's title, texts with the parameters and buttons, so every step opens and closes.
/// A path that already has a template keeps it; the owning work registers its own in its place.
/// </summary>
public static class ChannelPopupTemplates
{
    /// <summary>
    /// An entry that gives only a title and lines gets a single OK button, because T1 defaults to
    /// NONE. ClassRefill, for example, shows one button labelled "확인" and passes null as its third
    /// line. Extra receives the finished frame, for popups that need a further component.
    /// </summary>
    private sealed record Look(string Title, string? Line1, string? Line2, string? Line3,
        POPUP_BUTTON_TYPE T0 = POPUP_BUTTON_TYPE.OK, string Label0 = "확인", POPUP_BUTTON_TYPE T1 = POPUP_BUTTON_TYPE.NONE, string? Label1 = null,
        Action<SceneObject>? Extra = null);

    private const POPUP_BUTTON_TYPE Cancel = POPUP_BUTTON_TYPE.CANCEL, Ok = POPUP_BUTTON_TYPE.OK, Buy = POPUP_BUTTON_TYPE.BUY, Link = POPUP_BUTTON_TYPE.LINK;

    private static void Chain(SceneObject o) => o.AddComponent<ChainAdvancingPopup>();

    /// <summary>
    /// Keys are names relative to the popup list's folder and are matched case-sensitively. Build
    /// copies the numbered placeholders unformatted, so their indexes must match the parameter
    /// order of the step that opens the popup; AssetOver, for instance, uses {4} before {3}. A
    /// repeated key would silently replace the earlier entry, since the initializer assigns through
    /// the indexer.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, Look> s_looks = new Dictionary<string, Look>(StringComparer.Ordinal)
    {
        ["LoadFailDbSelfCareInfo"] = new("알림", "셀프케어 정보를 불러오지 못했습니다.", "잠시 후 다시 확인해 주세요.", null),
        ["ClassRefill"] = new("클래스 리필", "{0} 리필", "{1}", null),
        ["AssetOverForTopClass"] = new("보유 한도 초과", "{0} 보유 한도 {1}", "한도를 넘은 {2} {3}", "보유 {4}", Cancel, "닫기", Buy, "클래스 상점"),
        ["AssetOver"] = new("보유 한도 초과", "{0} 보유 한도 {1}", "한도를 넘은 {2} {4} ({3}까지)", "보유 {5}, 클래스로 더 많은 {6} 보관하세요", Cancel, "닫기", Buy, "클래스 상점"),
        ["ClassExtension"] = new("클래스 만료", "{0}", "{1}", null, Cancel, "닫기", Buy, "연장하기"),
        ["GoogleSubscriptionGrace"] = new("정기결제", "결제 정보를 확인해 주세요.", null, null, Cancel, "닫기", Link, "결제 관리"),
        ["GoogleSubscriptionHold"] = new("정기결제", "정기결제가 보류되었습니다.", null, null, Cancel, "닫기", Link, "결제 관리"),
        ["AppleSubscriptionGrace"] = new("정기결제", "결제 정보를 확인해 주세요.", null, null),
        ["AppleSubscriptionHold"] = new("정기결제", "정기결제가 보류되었습니다.", null, null),
        ["RegularExtension"] = new("정기결제 연장", "{0} 정기결제", "{1} 종료 예정", null, Cancel, "닫기", Buy, "연장하기"),
        ["RegularPaymentOK"] = new("{1} 정기결제 완료", "{0}", "{2}", null, Ok, "확인", Link, "아이템함", o => o.AddComponent<PurchaseCompletePopup>()),
        ["LotteryInfo"] = new("복권", "복권 안내", null, null),
        ["PaybookCompensation"] = new("출금 통장", "보상이 지급되었습니다.", null, null),
        ["MarbleOver"] = new("구슬 보유 한도", "구슬 보유 한도 {0}에 가까워졌습니다.", null, null, Cancel, "닫기", Ok, "구슬월드"),
    };

    /// <summary>Paths outside the list's folder that the steps open.</summary>
    private static readonly IReadOnlyDictionary<string, Look> s_others = new Dictionary<string, Look>(StringComparer.Ordinal)
    {
        ["Popup/SelfcareBlockPopup/SelfCareDmoneyBlockPopup"] = new("게임머니 손실 한도", "{0} 손실 한도 {1}에 도달했습니다.", "{2}까지 게임을 이용할 수 없습니다.", null, Ok, "확인", Link, "안내"),
        ["Popup/SelfcareBlockPopup/SelfCareUserPlayTimeBlockPopup"] = new("게임 이용 시간", "하루 이용 시간 {0}을 넘었습니다.", "{1}까지 게임을 이용할 수 없습니다.", null, Ok, "확인", Link, "안내"),
    };

    public static void Register()
    {
        // These calls must stay ahead of the loops: a path they claim is then skipped by
        // RegisterMissing, whereas the reverse order would let the plain version take it first.
        ChancePopup.Register();
        AutoPopupLayouts.Register();
        EventShowPopup.Register();
        NewsPopupLayout.Register();
        Friend.ChannelFriendListLayout.Register();
        Friend.SosPopupLayout.Register();
        Friend.ChannelRecommendUserLayout.Register();
        OutGame.Friend.AnonymousProfile.AnonymousProfileChangeLayout.Register();
        FrameUpdatePopupLayout.Register();
        foreach (var (name, look) in s_looks) RegisterMissing(ChannelPopupList_0<ChannelPopupList>.Folder + name, look);
        // These keys are already full paths, so no folder is prefixed.
        foreach (var (path, look) in s_others) RegisterMissing(path, look);
    }

    private static void RegisterMissing(string path, Look look)
    {
        if (Resources.Exists(path)) return;
        Resources.RegisterTemplate(path, () => Build(path, look));
    }

    private static SceneObject Build(string path, Look look)
    {
        // A missing frame surfaces when the popup is built, not at registration, so the message
        // carries the path being built.
        var frame = Resources.Instantiate("popup/BasicPopup") ?? throw new InvalidOperationException("no basic popup frame for " + path);
        var formObj = new SceneObject("Form", ui: true);
        formObj.Transform.SetParent(frame.Transform, false);
        var form = formObj.AddComponent<BasicPopupForm>();
        form.title = look.Title;
        form.messageLine_1st = look.Line1;
        form.messageLine_2nd = look.Line2;
        form.messageLine_3rd = look.Line3;
        form.buttonType_0 = look.T0;
        form.buttonLabel_0 = look.Label0;
        form.buttonType_1 = look.T1;
        form.buttonLabel_1 = look.Label1;
        // The form is handed over only once its fields are filled, and the frame must carry a
        // BasePopup to receive it.
        frame.GetComponent<BasePopup>()!.SetForm(form);
        // Runs last and on the frame root, not the Form child, so an added component finds the
        // form already set.
        look.Extra?.Invoke(frame);
        return frame;
    }
}
