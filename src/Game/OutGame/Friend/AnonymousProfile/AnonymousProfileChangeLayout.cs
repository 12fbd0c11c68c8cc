/*
 * Builds the popup's object tree in code and registers that builder as a template. The popup
 * component goes onto the root before the parts, because BuildPicture and BuildNick store their
 * groups, picture, input and labels in its profile and nick fields, and the two buttons call its
 * handlers. The popup drives those widgets afterwards: it fills them, fades the two groups and
 * switches between the two nickname labels.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Popups;

namespace Matgo.Game.OutGame.Friend.AnonymousProfile;

/// <summary>
/// Our look of the anonymous profile change under the lobby popup list's path: the proposed picture,
/// the nickname on its field, "다른 추천" for another proposal and "이대로 변경" to submit. No close control:
/// the player leaves through the submit.
/// </summary>
public static class AnonymousProfileChangeLayout
{
    public const string Title = "프로필 변경";
    public const string Guide = "새로운 프로필을 추천해 드려요!", Hint = "닉네임을 눌러 직접 바꿀 수도 있어요.";
    public const string ProposalCaption = "다른 추천", SubmitCaption = "이대로 변경", RewardNote = "변경하면 선물함으로 보상을 드려요.";
    public const float PictureSize = 180;

    public static string Path => PopupFolders.Channel + "AnonymousProfileChange";

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("AnonymousProfileChange", ui: true);
        root.RectTransform!.SizeDelta = new Vector2(760, 600);
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        var popup = root.AddComponent<AnonymousProfileChangePopup>();
        var t = root.Transform;
        UiBuild.Label(UiBuild.Node("Title", t, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -24), new(-160, 60)), Title, 34, FriendUi.Ink);
        FriendUi.Text(t, "Guide", Guide, new Vector2(0, 200), new Vector2(640, 40), 26, FriendUi.Ink);
        BuildPicture(t, popup);
        BuildNick(t, popup);
        FriendUi.Text(t, "Hint", Hint, new Vector2(0, -120), new Vector2(640, 32), 20, FriendUi.Dim);
        FriendUi.Text(t, "Reward", RewardNote, new Vector2(0, -155), new Vector2(640, 32), 20, FriendUi.Dim);
        FriendUi.Btn(t, "Proposal", ProposalCaption, new Vector2(-140, -230), new Vector2(240, 68), 'b', popup.OnClickProposal);
        FriendUi.Btn(t, "Submit", SubmitCaption, new Vector2(140, -230), new Vector2(240, 68), 'a', popup.OnClickSubmit);
        return root;
    }

    private static void BuildPicture(Transform parent, AnonymousProfileChangePopup popup)
    {
        var part = UiBuild.Centered("ProfilePart", parent, new Vector2(0, 60), new Vector2(PictureSize, PictureSize));
        // The group sits on the part around the picture, so one alpha value hides or fades
        // everything inside it.
        popup.profile.group = part.AddComponent<CanvasGroup>();
        popup.profile.profileImg = FriendUi.Picture(part.Transform, Vector2.Zero, PictureSize);
    }

    private static void BuildNick(Transform parent, AnonymousProfileChangePopup popup)
    {
        var part = UiBuild.Centered("NickPart", parent, new Vector2(0, -70), new Vector2(420, 60));
        popup.nick.group = part.AddComponent<CanvasGroup>();
        UiBuild.Img(part, PopupSprites.White(), UiBuild.Cream, raycast: true);
        popup.nick.input = part.AddComponent<InputField>();
        // Limits the field to 12 characters, while the short label cuts after 6: "abcdefghijkl"
        // fits the field and reads "abcdef.." on the label.
        popup.nick.input.CharacterLimit = 12;
        // Both labels have the same place and size because they are shown in turn: the popup's
        // Update shows the full one while the field has focus and the short one otherwise.
        popup.nick.fullNickLabel = UiBuild.Label(UiBuild.Centered("FullNick", part.Transform, Vector2.Zero, new Vector2(400, 56)), "", 30, FriendUi.Ink);
        popup.nick.nickLabel = UiBuild.Label(UiBuild.Centered("Nick", part.Transform, Vector2.Zero, new Vector2(400, 56)), "", 30, FriendUi.Ink);
    }
}
