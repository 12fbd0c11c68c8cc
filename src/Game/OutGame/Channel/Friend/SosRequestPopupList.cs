using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>The help request's two done popups, each with its one parameter and the receiver that ends the request.</summary>
public abstract class SosRequestPopupList_0 : PopupList
{
    public StaticPopupPrefab requestDonePopup = SosRequestPopup_0.requestDonePopup;
    public StaticPopupPrefab requestDoneRejectMsgPopup = SosRequestPopup_0.requestDoneRejectMsgPopup;

    /// <summary>The done popup promising the reward (its money text).</summary>
    public Popup? OpenRequestDonePopup(string reward, Popup_0.OnPopupButtonClick onClick) => Open(requestDonePopup, reward, onClick);

    /// <summary>The done popup naming the friends whose platform refused the message.</summary>
    public Popup? OpenRequestDoneRejectMsgPopup(string names, Popup_0.OnPopupButtonClick onClick) => Open(requestDoneRejectMsgPopup, names, onClick);

    private Popup? Open(StaticPopupPrefab record, string parameter, Popup_0.OnPopupButtonClick onClick)
    {
        var popup = OpenPopup<Popup>(record);
        popup?.SetPopup(onClick, [parameter]);
        return popup;
    }
}

public sealed class SosRequestPopupList : SosRequestPopupList_0;
