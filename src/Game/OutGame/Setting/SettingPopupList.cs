using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Setting;

/// <summary>
/// The settings scene's popups: the graphic-option confirmation, and the social edition's logout
/// and withdrawal confirmations. The first list made answers as <see cref="Instance"/>.
/// </summary>
public sealed class SettingPopupList : ScenePopupList<SettingPopupList>
{
    public const string GraphicOptionPath = "Setting/GraphicOptionPopup";
    public const string LogOutPath = "Setting/LogOutPopup";
    public const string DropOutPath = "Setting/DropOutPopup";

    public PopupPrefab GraphicOptionPopup = new(GraphicOptionPath, ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab popupLogOut = new(LogOutPath, ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab popupDropOut = new(DropOutPath, ePOPUP_TYPE.LOCAL_NORMAL);
    public Popup? graphicOptionPopup;

    /// <summary>The graphic-option confirmation, unless one is open already; any other index does nothing.</summary>
    public void OpenPopup(pConst.Setting.ePOPUP_INDEX index)
    {
        if (index != pConst.Setting.ePOPUP_INDEX.kGraphicOption || graphicOptionPopup) return;
        graphicOptionPopup = OpenPopup(GraphicOptionPopup);
        graphicOptionPopup?.SetPopup(OBB_OnGraphicOptionPopupClick, null);
    }

    public void ClosePopup(pConst.Setting.ePOPUP_INDEX index)
    {
        if (index != pConst.Setting.ePOPUP_INDEX.kGraphicOption) return;
        if (graphicOptionPopup) ClosePopup(graphicOptionPopup!.SceneObject);
        graphicOptionPopup = null;
    }

    /// <summary>OK confirms the tried option, every other button reverts it; the popup closes.</summary>
    public bool OBB_OnGraphicOptionPopupClick(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        graphicOptionPopup = null;
        SettingScene.Instance?.settingGraphic?.resultChangeGraphicOption(type == POPUP_BUTTON_TYPE.OK);
        return true;
    }

    public Popup? OpenLogOutPopup(Popup_0.OnPopupButtonClick? receiver) => Open(popupLogOut, receiver);

    public Popup? OpenDropOutPopup(Popup_0.OnPopupButtonClick? receiver) => Open(popupDropOut, receiver);

    private Popup? Open(PopupPrefab record, Popup_0.OnPopupButtonClick? receiver)
    {
        var popup = OpenPopup(record);
        if (receiver is not null) popup?.SetPopup(receiver, null);
        return popup;
    }

    /// <summary>The three templates, with our texts.</summary>
    public static void RegisterTemplates()
    {
        Form(GraphicOptionPath, "효과 품질 변경", "변경한 효과 품질을 적용하시겠습니까?", "8초 안에 적용하지 않으면 이전 설정으로 돌아갑니다.", "적용");
        Form(LogOutPath, "로그아웃", "로그아웃 하시겠습니까?", null, "로그아웃");
        Form(DropOutPath, "회원 탈퇴", "탈퇴하면 게임 정보가 모두 삭제되며 복구할 수 없습니다.", "정말 탈퇴하시겠습니까?", "탈퇴");
    }

    private static void Form(string path, string title, string line1, string? line2, string okLabel) =>
        BasicPopupTemplates.Register(path, title, [line1, line2], (POPUP_BUTTON_TYPE.CANCEL, "취소"), (POPUP_BUTTON_TYPE.OK, okLabel));
}
