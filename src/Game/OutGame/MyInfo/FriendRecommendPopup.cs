/*
 * Shows the player's member code with the recommendation rewards and copies the code on request.
 * Build lays out the popup with empty texts, so SetRecommendPopup must run before it is shown; it
 * fills them from GameData.userInfo and the two reward names, then adapts the layout to the store.
 * The copy button reads the code from GameData again, not from the text on screen.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Device;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>
/// The member-code popup: the player's code, what a recommendation brings both sides (the dia when
/// no reward is named) and a copy button; on the App Store edition the code and a comment only.
/// </summary>
public sealed class FriendRecommendPopup : Popup
{
    public const string DefaultReward = "다이아";

    public Text? ownRecommendReward, inputRecommendReward, recommendCode, iOSComment;
    public Image? ownRecommendRewardSprite;
    public SceneObject? rewardRect;
    public MyInfoExtMoneyPopupList? popupList;

    public void SetRecommendPopup(string ownReward, string inputReward)
    {
        Set(recommendCode, "내 회원코드 : <color=#c50000>" + GameData.userInfo.recommendCode.ToString(CultureInfo.InvariantCulture) + "</color>");
        var own = string.IsNullOrEmpty(ownReward) ? DefaultReward : ownReward;
        // The particle is chosen from the bare reward name, before the colour tags could hide its
        // ending.
        Set(ownRecommendReward, "<color=#057FE8>" + own + "</color>" + QTLKorean.Josa(own, "를") + " 드립니다.");
        if (ownRecommendRewardSprite != null)
        {
            // Dia is tested first; a reward that names neither leaves the icon as it was, which
            // after Build is the dia.
            if (own.Contains("다이아", StringComparison.Ordinal)) ownRecommendRewardSprite.Sprite = PopupSprites.Currency("icon_dia");
            else if (own.Contains('냥')) ownRecommendRewardSprite.Sprite = PopupSprites.Currency("icon_gold");
        }
        Set(inputRecommendReward, "(추천한 회원에게는 " + (string.IsNullOrEmpty(inputReward) ? DefaultReward : inputReward) + " 지급)");
        // The other stores keep the layout from Build, where the comment starts hidden.
        if (QTL_Environment_0.Instance.storeType != eSTORE_TYPE.APPLE_STORE) return;
        // In Build this holds the icon and the player's own reward text, so both go with it; the
        // other side's reward hangs from the root and is hidden separately.
        rewardRect?.SetActive(false);
        inputRecommendReward?.SceneObject.SetActive(false);
        ownRecommendRewardSprite?.SceneObject.SetActive(false);
        iOSComment?.SceneObject.SetActive(true);
    }

    /// <summary>Copies the code; the Google Play editions also tell the player so.</summary>
    public void OBB_OnCopyCodeBtn()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // Closes before the copied notice opens. Copying still works afterwards, as the code does
        // not come from the popup.
        ClosePopup();
        if (QTL_Environment_0.Instance.isGooglePlayMarket) popupList?.OpenCopyRecommendCodePopup();
        NativeUtil.CopyTextToClipBoard(GameData.userInfo.recommendCode.ToString(CultureInfo.InvariantCulture));
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<FriendRecommendPopup>("FriendRecommendPopup", new Vector2(760, 480), "회원코드", out var p);
        var t = root.Transform;
        p.recommendCode = FriendUi.Text(t, "Code", "", new Vector2(0, 100), new Vector2(640, 50), 32, FriendUi.Ink);
        p.rewardRect = UiBuild.Centered("Reward", t, new Vector2(0, 20), new Vector2(640, 70));
        p.ownRecommendRewardSprite = UiBuild.Img(UiBuild.Centered("Icon", p.rewardRect.Transform, new Vector2(-250, 0), new Vector2(56, 56)), PopupSprites.Currency("icon_dia"));
        p.ownRecommendReward = FriendUi.Text(p.rewardRect.Transform, "Own", "", new Vector2(30, 0), new Vector2(500, 50), 28, FriendUi.Ink);
        p.inputRecommendReward = FriendUi.Text(t, "Input", "", new Vector2(0, -40), new Vector2(640, 44), 24, FriendUi.Dim);
        p.iOSComment = FriendUi.Text(t, "Comment", "회원코드를 친구에게 알려 주세요.", new Vector2(0, 20), new Vector2(640, 60), 26, FriendUi.Ink);
        // Hidden because it overlaps the reward row; SetRecommendPopup shows it where that row is
        // switched off.
        p.iOSComment.SceneObject.SetActive(false);
        FriendUi.Btn(t, "Copy", "코드 복사", new Vector2(0, -140), new Vector2(240, 64), 'a', p.OBB_OnCopyCodeBtn);
        return root;
    }
}
