using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.MiniGame;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// The marble tree "MarbleTree": the tree the server grows, asked for on every visit; water at a finished stage 1 or 2,
/// harvest within the marble limit, each followed by the day's one alarm. A refused water or harvest shows the server's
/// reason and asks for the tree again, moving nothing.
/// </summary>
public sealed class MarbleTreeScene : QRVScene<MarbleTreeScene>
{
    /// <summary>The marble tree's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly MarbleTreeShared tree = LobbyVisit.Current.MarbleTree;

    public const string SceneName = "MarbleTree";

    public MarbleTreeUIManager? uiManager;
    public MarbleTreePopupList? popupList;
    public QRVHandle qrvHandle = new();
    public Random random = new();

    private MarbleTreeShared Shared => tree;

    protected override void Awake()
    {
        base.Awake();
        Shared.marbleTreeState = eMG_MARBLE_TREE_STATE.START;
    }

    protected override void Start()
    {
        if (Resources.Exists("BGMPlayer")) BGMPlayer.Instance.PlayMarbleWorldBGM();
        RequestMarbleTreeInfo();
    }

    protected override void OnDestroy()
    {
        MiniGameAudioClip.StopAll();
        // The marble-world music is this scene's own: it does not follow the player out.
        if (Resources.Exists("BGMPlayer")) BGMPlayer.Instance.Stop();
        ScreenManager.SetBlackTint(false);
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    public override void OnClickBackKey() =>
        QRVHandle.ChangeScene(QRVHandle_0.prevScene == pConst.Move.MarbleWorld ? pConst.Move.MarbleWorld : pConst.Move.Channel);

    public void RequestMarbleTreeInfo() => qrvHandle.ReqBusinessContentsJson(MarbleTreeRequest.List.Path, MarbleTreeRequest.List.ToJson(), ResponseMarbleTreeInfo);

    public void ResponseMarbleTreeInfo(string url, string json)
    {
        MarbleTreeAnswers.ReadList(json, Shared);
        uiManager?.levelNotice?.InitLevelNoticeText();
        uiManager?.UpdateUI();
        MarbleTreeAlarm.MarbleTreeCheckAlarm();
    }

    public void WaterButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        qrvHandle.ReqBusinessContentsJson(MarbleTreeRequest.Water.Path, MarbleTreeRequest.Water.ToJson(), ResponseMarbleTreeWater);
    }

    /// <summary>Whether the stage's marbles still fit under the marble limit.</summary>
    public static bool HarvestFits(MarbleTreeShared s, Definition.AssetInfo a) => a.marbleLimit >= a.marbleCnt + s.StageMarbles(s.nowTreeLevel);

    public void HarvestButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        if (!HarvestFits(Shared, GameData.assetInfo))
        {
            popupList?.OpenPopup(eMARBLE_TREE_POPUP_ID.OVER_MARBLE);
            return;
        }
        qrvHandle.ReqBusinessContentsJson(MarbleTreeRequest.Harvest.Path, MarbleTreeRequest.Harvest.ToJson(), ResponseMarbleTreeHarvest);
    }

    public void ResponseMarbleTreeWater(string url, string json)
    {
        MarbleTreeAnswers.ReadWater(json, Shared);
        if (Refused()) return;
        Shared.marbleTreeState = Shared.marbleTreeState switch
        {
            eMG_MARBLE_TREE_STATE.LEVEL1_COMPLETE_ANIMATION_END or eMG_MARBLE_TREE_STATE.LEVEL1 => eMG_MARBLE_TREE_STATE.LEVEL1_WATER_START,
            eMG_MARBLE_TREE_STATE.LEVEL2_COMPLETE_ANIMATION_END or eMG_MARBLE_TREE_STATE.LEVEL2 => eMG_MARBLE_TREE_STATE.LEVEL2_WATER_START,
            var other => other,
        };
        uiManager?.UpdateUI();
        MarbleTreeAlarm.MarbleTreeRegisterAlarm(random);
    }

    public void ResponseMarbleTreeHarvest(string url, string json)
    {
        MarbleTreeAnswers.ReadHarvest(json, Shared);
        if (Refused()) return;
        Shared.marbleTreeState = eMG_MARBLE_TREE_STATE.HARVEST_ANIMATION_START;
        uiManager?.UpdateUI();
        MarbleTreeAlarm.MarbleTreeRegisterAlarm(random);
    }

    // A refusal plays nothing: its reason is shown and the tree read again.
    private bool Refused()
    {
        if (Shared.success) return false;
        GlobalPopup_0.MessageBox(Shared.errMsg.Length > 0 ? Shared.errMsg : "잠시 후 다시 시도해 주세요.", (_, _) => true);
        RequestMarbleTreeInfo();
        return true;
    }
}

/// <summary>The tree's one popup: a harvest that would pass the marble limit.</summary>
public sealed class MarbleTreePopupList : PopupList
{
    public const string Folder = "MarbleTreePopup/", OverMarbleText = "보유할 수 있는 구슬 수를 넘습니다.";

    public PopupPrefab? overMarblePopup = new(Folder + "OverMarble", ePOPUP_TYPE.LOCAL_NORMAL);

    public Popup? OpenPopup(eMARBLE_TREE_POPUP_ID id)
    {
        if (id != eMARBLE_TREE_POPUP_ID.OVER_MARBLE || overMarblePopup == null) return null;
        var popup = OpenPopup<Popup>(overMarblePopup);
        popup?.SetPopup((_, _) => true, null);
        return popup;
    }

    public static void RegisterTemplates() =>
        Resources.RegisterTemplate(Folder + "OverMarble", () =>
        {
            var o = new SceneObject("OverMarble", ui: true);
            var f = o.AddComponent<BasicPopupForm>();
            (f.title, f.messageLine_1st, f.messageLine_2nd) = ("구슬 보유 한도", OverMarbleText, "구슬을 사용한 뒤 수확해 주세요.");
            (f.buttonType_0, f.buttonLabel_0) = (POPUP_BUTTON_TYPE.OK, "확인");
            return o;
        });
}
