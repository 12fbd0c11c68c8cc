/*
 * Builds the popup where a player types a recommender's code and registers the two notices that
 * follow the answer. Register must use the same paths as ChannelRecommendUserPopupList, which
 * opens the notices by them. Build connects the number field and both buttons to
 * ChannelRecommendUser, which sends the code and decides from the answer whether to close.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Popups;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>Builds the recommender code popup in code (the guide, the code field, decline and OK, no close control) and its two outcome popups.</summary>
public static class ChannelRecommendUserLayout
{
    public const string Path = ChannelPopupList_0<ChannelPopupList>.Folder + "RecommendUser";
    public const string Title = "추천인 코드 입력";
    public const string Guide = "게임을 추천해 준 친구의 추천인 코드를 입력해 주세요.\n추천한 친구와 나 모두 선물을 받습니다.";
    public const string Hint = "추천인 코드 (숫자)";
    /// <summary>
    /// Eighteen digits always fit a long, whose maximum has nineteen, so ReadCode cannot overflow
    /// and turn a long entry into 0.
    /// </summary>
    public const int CodeLimit = 18;

    public static void Register()
    {
        Resources.RegisterTemplate(Path, Build);
        var list = ChannelRecommendUserPopupList.Folder;
        // The button types matter to the callback: OK sends the friend request, CANCEL skips it,
        // and both then let the popup chain go on.
        BasicPopupTemplates.Register(list + "Complete", "추천인 등록 완료",
            ["추천인 등록이 완료되었습니다.", "선물함에서 보상을 받으세요.", "추천인을 친구로 추가하시겠습니까?"],
            (POPUP_BUTTON_TYPE.CANCEL, "닫기"), (POPUP_BUTTON_TYPE.OK, "친구 추가"));
        // The single line is a placeholder, so one template serves each refusal text passed as the
        // first parameter.
        BasicPopupTemplates.Register(list + "Fail", "추천인 등록", ["{0}"], BasicPopupTemplates.Ok);
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("ChannelRecommendUser", ui: true);
        root.RectTransform!.SizeDelta = new Vector2(800, 520);
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        var popup = root.AddComponent<ChannelRecommendUser>();
        // CloseForGood reads fromChain and resume from this component; without it the popup would
        // close but the chain would not go on.
        root.AddComponent<ChainAdvancingPopup>();
        var t = root.Transform;
        UiBuild.Label(UiBuild.Node("Title", t, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -24), new(-160, 60)), Title, 34, FriendUi.Ink);
        FriendUi.Text(t, "Guide", Guide, new Vector2(0, 100), new Vector2(700, 100), 26, FriendUi.Ink);

        var field = UiBuild.Centered("Code", t, new Vector2(0, -10), new Vector2(520, 68));
        UiBuild.Img(field, null, Color.White, raycast: true);
        var text = UiBuild.Label(UiBuild.Centered("Text", field.Transform, Vector2.Zero, new Vector2(490, 62)), "", 30, Color.FromBytes(30, 30, 30));
        var hint = UiBuild.Label(UiBuild.Centered("Hint", field.Transform, Vector2.Zero, new Vector2(490, 62)), Hint, 26, Color.FromBytes(160, 160, 160));
        var input = field.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = hint;
        input.ContentType = InputContentType.IntegerNumber;
        input.CharacterLimit = CodeLimit;
        popup.ownRecommendReward = input;

        // Declining is also a request, sent with code -1, so the popup stays open until the answer
        // comes.
        FriendUi.Btn(t, "No", "다음에", new Vector2(-150, -160), new Vector2(240, 72), 'b', popup.OBB_OnClickNoButton);
        FriendUi.Btn(t, "Ok", "확인", new Vector2(150, -160), new Vector2(240, 72), 'a', popup.OBB_OnClickOkButton);
        return root;
    }
}
