using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>The recommender code's outcome popups: the accepted code (with the offer to add the recommender) and a refusal showing its one text.</summary>
public sealed class ChannelRecommendUserPopupList : InstantPopupList<ChannelRecommendUserPopupList>
{
    public const string Folder = "Popup/ChannelRecommendUserPopup/";

    public StaticPopupPrefab completePopup = new(Folder + "Complete", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab failPopup = new(Folder + "Fail", ePOPUP_TYPE.LOCAL_NORMAL);

    public Popup? OpenChannelRecommendUserComplete(Popup_0.OnPopupButtonClick callback, string[] parameters) => Open(completePopup, callback, parameters);

    public Popup? OpenChannelRecommendUserFail(Popup_0.OnPopupButtonClick callback, string[] parameters) => Open(failPopup, callback, parameters);

    private Popup? Open(StaticPopupPrefab entry, Popup_0.OnPopupButtonClick callback, string[] parameters)
    {
        var popup = OpenPopup<Popup>(entry);
        popup?.SetPopup(callback, parameters);
        return popup;
    }
}
