using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.MarbleWorld;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>
/// The roulette "VushiVushiBangBang" (and its second look "VushiVushiBangBang_Special" for cell 9): the tapped cell's
/// rules from "minigame/info", the server's draw from "minigame/play" and the wheel landing in the drawn slot.
/// </summary>
public sealed class VushiVushiBangBangScene : QRVScene<VushiVushiBangBangScene>
{
    /// <summary>The game's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly VushiVushiBangBangShared bangBang = LobbyVisit.Current.VushiVushiBangBang;

    public const string SceneName = "VushiVushiBangBang", SpecialSceneName = "VushiVushiBangBang_Special";

    public VushiVushiBangBangUI? vushivushiUIManager;
    public MiniGamePopupList? popupList;
    public QRVHandle qrvHandle = new();
    public bool keyBackClick = true;

    private VushiVushiBangBangShared Shared => bangBang;

    protected override void Start()
    {
        // Entering a game answers a held invitation as busy.
        QRVUserContentsManager.Instance.FriendFightSend(eFRIEND_FIGHT_COMMAND.AUTO_BUSY);
        SmallToastItemFriend_0.RemoveFriendToast();
        RequestVushiVushiBangBangInfo();
    }

    protected override void OnDestroy()
    {
        MiniGameAudioClip.StopAll();
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    public void RequestVushiVushiBangBangInfo() =>
        Send(new MiniGameInfoRequest(OutGameFeatures.MarbleWorld.SelectedMiniGameSrl), ResponseVushiVushiBangBangInfo);

    public void ResponseVushiVushiBangBangInfo(string url, string json)
    {
        VushiVushiBangBangAnswers.ReadInfo(json, Shared);
        Shared.isDiaChanceTarget = !(QTL_Environment_0.Instance.isQuilnStorePC && GameData.assetInfo.diaCnt <= 0);
        vushivushiUIManager?.EnterVushiVushiBangBang();
    }

    public void RequestVushiVushiBangBangResult() =>
        Send(new MiniGamePlayRequest(Shared.RuleInfo!.miniGameSrl), ResponseVushiVushiBangBangResult);

    private void Send(IWebRequest request, QRVManager.delegateBusinessContents receiver) =>
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), receiver);

    public void ResponseVushiVushiBangBangResult(string url, string json)
    {
        VushiVushiBangBangAnswers.ReadPlay(json, Shared);
        vushivushiUIManager?.StartVushiVushiBangBang();
    }

    public override void OnClickBackKey()
    {
        if (!keyBackClick) return;
        QRVHandle.ChangeScene(QRVHandle_0.prevScene == pConst.Move.MarbleWorld ? pConst.Move.MarbleWorld : pConst.Move.Channel);
    }
}
