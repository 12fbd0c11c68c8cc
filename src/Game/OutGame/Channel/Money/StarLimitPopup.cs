/*
 * Tells the player how many stars they may hold, and offers a way to the item store. Open loads
 * the prefab by path and passes the formatted limit to SetPopup, which puts it into the label's
 * text. The layout class registers the template under that same path and wires both keys to the
 * popup's handlers.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Money;

/// <summary>The star-limit notice: the player's star limit in its text; the store button leads to the item store and leaves the notice open.</summary>
public class StarLimitPopup_0 : Popup
{
    public const string Path = "Popup/StarLimitPopup/StarLimitPopup";

    public Text? popupLabel;
    private string? _format;

    /// <summary>Opens the notice with the player's star limit on the scene's popup manager.</summary>
    public static StarLimitPopup? Open()
    {
        // Without a popup manager or the expected component the result is null, and SetPopup is
        // skipped.
        var popup = PopupManager_0.Instance?.OpenPopupPrefab(new PopupPrefab(Path, ePOPUP_TYPE.LOCAL_NORMAL))?.GetComponent<StarLimitPopup>();
        popup?.SetPopup(null, [QTLDivMoney.getDivMoneyString(GameData.assetInfo.ownStarLimit, 2, true, QTLDivMoney.MONEY_TYPE.COUNT)]);
        return popup;
    }

    /// <summary>
    /// The receiver is not used here, since the keys call their handlers directly.
    /// </summary>
    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        if (popupLabel is null) return;
        // Keeps the text with its {0} from the first call. The label loses the placeholder once
        // filled, so a second call could not insert a new limit without this copy.
        _format ??= popupLabel.Value;
        popupLabel.Value = _format.Replace("{0}", pParams is { Length: > 0 } ? pParams[0] : "", StringComparison.Ordinal);
    }

    public override void OnClickBackKey()
    {
        PlayButtonStarLimitSFX(true);
        ClosePopup();
    }

    public void OBB_OnClickConfirmButton()
    {
        PlayButtonStarLimitSFX(true);
        ClosePopup();
    }

    public void OBB_OnClickStoreButton()
    {
        PlayButtonStarLimitSFX(true);
        QRVHandle.ChangeScene(pConst.Move.StoreItem);
    }

    /// <summary>
    /// Does nothing when given false.
    /// </summary>
    public static void PlayButtonStarLimitSFX(bool play)
    {
        if (play) SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
    }
}

/// <summary>
/// The concrete type that the layout attaches and Open looks up.
/// </summary>
public class StarLimitPopup : StarLimitPopup_0 { }

/// <summary>The star-limit notice's look.</summary>
public static class StarLimitLayout
{
    public static void Register() => Resources.RegisterTemplate(StarLimitPopup_0.Path, () =>
    {
        var root = MoneyPopupLayout.Frame<StarLimitPopup>("StarLimitPopup", new(740, 420), "별 보유 한도", out var popup);
        var t = root.Transform;
        UiBuild.Img(UiBuild.Centered("Star", t, new(0, 90), new(64, 64)), PopupSprites.Currency("icon_star"));
        // This text becomes the format SetPopup fills, so it must keep the {0}.
        popup.popupLabel = MoneyPopupLayout.Text(t, "Message", new(0, 10), new(620, 80), "별은 최대 <color=#eb6100>{0}</color>까지 모을 수 있습니다.\n별을 사용한 뒤 다시 모아 주세요.", 24, UiBuild.Ink, wrap: true);
        MoneyPopupLayout.Key("Store", t, new(-120, -120), new(200, 76), "상점 가기", _ => popup.OBB_OnClickStoreButton(), 26);
        MoneyPopupLayout.Key("Confirm", t, new(120, -120), new(200, 76), "확인", _ => popup.OBB_OnClickConfirmButton(), 26);
        return root;
    });
}
