using System.Collections;
using Matgo.Core;
using Matgo.Engine;
using static Matgo.Game.OutGame.Setting.GraphicOptionApplier_0;

namespace Matgo.Game.OutGame.Setting;

/// <summary>
/// The graphics tab: high, normal and low effect quality. A change is applied at once as a preview
/// and confirmed in a popup; without an answer within 8 seconds the stored option comes back.
/// </summary>
public class SettingGraphic : Behaviour
{
    public const float AutoCloseSeconds = 8f;
    public const string PcDescription = "* 효과 품질을 높이면 화면 연출이 부드러워집니다.";

    public Toggle? highQuality, normalQuality, lowQuality;
    public SceneObject? cameraObject;
    public SettingPopupList? PopupList;
    public Text? descQuality;
    public bool isCanceled;
    public eGRAPHIC_EFFECT_OPTION selectedOption;

    private Routine? autoClose;

    /// <summary>Whether the automatic close is pending (tests read it).</summary>
    public bool IsTrialPending => autoClose is { IsDone: false };

    public virtual void UpdateInfo()
    {
        ResetCheckBox();
        highQuality?.OnValueChanged.AddListener(OnHighGraphicQuality);
        normalQuality?.OnValueChanged.AddListener(OnNormalGraphicQuality);
        lowQuality?.OnValueChanged.AddListener(OnLowGraphicQuality);
        if (!QTL_Environment_0.Instance.isQuilnStorePC) return;
        // The PC edition has no low quality: its place goes to normal, normal's to high.
        lowQuality?.OnValueChanged.RemoveAllListeners();
        if (lowQuality is not null) lowQuality.SceneObject.SetActive(false);
        if (highQuality?.SceneObject.RectTransform is { } high && normalQuality?.SceneObject.RectTransform is { } normal && lowQuality?.SceneObject.RectTransform is { } low)
        {
            var (n, l) = (normal.AnchoredPosition, low.AnchoredPosition);
            high.AnchoredPosition = n;
            normal.AnchoredPosition = l;
        }
        if (descQuality is not null) descQuality.Value = PcDescription;
    }

    /// <summary>Shows the stored option on the toggles; a value of no toggle leaves all three off.</summary>
    public void ResetCheckBox()
    {
        foreach (var t in new[] { highQuality, normalQuality, lowQuality })
            if (t is not null) t.IsOn = false;
        var on = StoredOption switch
        {
            eGRAPHIC_EFFECT_OPTION.HIGH => highQuality,
            eGRAPHIC_EFFECT_OPTION.NORMAL or eGRAPHIC_EFFECT_OPTION.NORMAL_FOR_MIGRATION => normalQuality,
            eGRAPHIC_EFFECT_OPTION.LOW => lowQuality,
            _ => null,
        };
        if (on is not null) on.IsOn = true;
    }

    public void OnHighGraphicQuality(bool check) => OnQuality(check, eGRAPHIC_EFFECT_OPTION.HIGH);
    public void OnNormalGraphicQuality(bool check) => OnQuality(check, eGRAPHIC_EFFECT_OPTION.NORMAL);
    public void OnLowGraphicQuality(bool check) => OnQuality(check, eGRAPHIC_EFFECT_OPTION.LOW);

    private void OnQuality(bool check, eGRAPHIC_EFFECT_OPTION option)
    {
        if (!check) return;
        if (isCanceled)
        {
            // The toggle turned back on by a revert.
            isCanceled = false;
            return;
        }
        ChangeGraphicOption(option);
    }

    public void ChangeGraphicOption(eGRAPHIC_EFFECT_OPTION option)
    {
        selectedOption = option;
        if (StoredOption != option)
        {
            ApplyGraphicOption(option);
            PopupList?.OpenPopup(pConst.Setting.ePOPUP_INDEX.kGraphicOption);
            CancelAutoClose();
            autoClose = StartRoutine(AutoClose());
        }
        SFXPlayer.PlaySound(SFX_OUTGAME.OPTION);
    }

    private IEnumerator AutoClose()
    {
        yield return new WaitForSeconds(AutoCloseSeconds);
        autoClose = null;
        CloseGraphicOptionPopup();
    }

    private void CancelAutoClose()
    {
        if (autoClose is not null) StopRoutine(autoClose);
        autoClose = null;
    }

    public void resultChangeGraphicOption(bool confirmed)
    {
        CancelAutoClose();
        if (confirmed)
        {
            UserDefault.SetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION, (int)selectedOption);
            UserDefault.Save();
            return;
        }
        selectedOption = StoredOption;
        ApplyGraphicOption(selectedOption);
        isCanceled = true;
        ResetCheckBox();
        // A stored option without a live toggle (low on the PC edition) turns nothing on, so
        // nothing would clear the flag and the player's next choice would be swallowed.
        isCanceled = false;
    }

    public void CloseGraphicOptionPopup()
    {
        PopupList?.ClosePopup(pConst.Setting.ePOPUP_INDEX.kGraphicOption);
        resultChangeGraphicOption(false);
    }
}
