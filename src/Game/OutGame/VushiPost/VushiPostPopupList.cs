/*
 * Opens the mail scene's three popups and handles how the postcard and the reply are closed.
 * OnOpenPopup picks the popup by type and fills it from the shared state or from selectedPiece,
 * which must be set before the postcard opens. Confirming the postcard goes back to the scene as a
 * request to use the stamp, and the scene opens the reply after the server accepts it.
 */
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.OutGame.VushiPost;

public enum VUSHI_POST_POPUP_TYPE
{
    kNone = 0,
    kVushiReward = 1,
    kVushiSend = 2,
    kVushiReply = 3,
}

/// <summary>The mail scene's popups: the reward of sent stamps, the postcard being written and the mascot's reply.</summary>
public sealed class VushiPostPopupList : PopupList
{
    /// <summary>
    /// The prefabs and RegisterTemplates build their paths from this same prefix; a name changed in
    /// one place must change in the other, or the popup finds no template.
    /// </summary>
    public const string Folder = "Popup/VushiPost/";

    public PopupPrefab vushiRewardPopup = new(Folder + "Reward", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab vushiSendPopup = new(Folder + "Send", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab vushiReplyPopup = new(Folder + "Reply", ePOPUP_TYPE.LOCAL_NORMAL);
    /// <summary>The stamp row whose send button was tapped.</summary>
    public StampPieceItem? selectedPiece;
    public VushiPostScene? scene;
    /// <summary>The post's state of this lobby visit, handed by the scene's builder.</summary>
    public VushiPostShared post = null!;

    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(Folder + "Reward", VushiRewardPopup.Build);
        Resources.RegisterTemplate(Folder + "Send", VushiSendPopup.Build);
        Resources.RegisterTemplate(Folder + "Reply", VushiReplyPopup.Build);
    }

    /// <summary>
    /// Returns the opened popup, or null when it could not be opened or the type has no popup, as
    /// with kNone.
    /// </summary>
    public Popup? OnOpenPopup(VUSHI_POST_POPUP_TYPE type, object[]? pParams)
    {
        switch (type)
        {
            case VUSHI_POST_POPUP_TYPE.kVushiReward:
                var reward = OpenPopup<VushiRewardPopup>(vushiRewardPopup);
                var shared = post;
                // Shows one sum for both rewards: 300 for the week and 500 for the month give 800.
                // The scene stores both amounts before it opens this popup.
                reward?.SetReward(shared.week_reward_value + shared.month_reward_value);
                return reward;
            case VUSHI_POST_POPUP_TYPE.kVushiSend:
                var send = OpenPopup<VushiSendPopup>(vushiSendPopup);
                if (send == null) return null;
                if (selectedPiece?.sprite is { } sprite) send.SetTexture(sprite);
                send.SetPopup(OnCloseSendPopup, null);
                return send;
            case VUSHI_POST_POPUP_TYPE.kVushiReply:
                var reply = OpenPopup<VushiReplyPopup>(vushiReplyPopup);
                reply?.SetPopup(OnCloseReplyPopup, null);
                return reply;
            default:
                return null;
        }
    }

    public bool OnCloseSendPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        // The stamp is read from the selected row now, not when the postcard opened. Any other
        // button, or a row without a stamp, sends nothing.
        if (type == POPUP_BUTTON_TYPE.OK && popup is VushiSendPopup send && selectedPiece?.stampItem is { } stamp)
        {
            send.ClearTexture();
            scene?.RequestUseStamp(stamp.stamp_id, VushiSendPopup.FilterMessage(send.message));
        }
        return true;
    }

    public bool OnCloseReplyPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.OK) QRVHandle.ChangeScene(pConst.Move.MyBagGift);
        return true;
    }
}
