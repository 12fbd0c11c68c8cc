using Matgo.Core;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>
/// The my-info scene "MyInfo": asks "user/my_info" once a visit and draws the player's record, the
/// profile area and the common panel from it.
/// </summary>
public abstract class MyInfoScene_0<T> : QRVScene<T> where T : MyInfoScene_0<T>
{
    /// <summary>My info's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly MyInfoShared myInfo = LobbyVisit.Current.MyInfo;

    public const string SceneName = "MyInfo", MyInfoPath = "user/my_info";

    public MyInfoCommon? myInfoCommon;
    public MyInfoUIManager? myInfoUiManager;
    public MyInfoExtMoneyPopupList? popupList;
    public string recommendCodeOwnReward = "", recommendCodeInputReward = "";
    public QRVHandle qrvHandle = new();
    /// <summary>The answer has been drawn.</summary>
    public bool infoShown;

    protected override void Start()
    {
        if (QRVHandle_0.IsConnected) qrvHandle.ReqBusinessContentsJson(MyInfoPath, null, OnRecvMyInfo);
    }

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    public void OnRecvMyInfo(string url, string json)
    {
        var doc = Json.Deserialize(json);
        GlobalPopup_0.AssertToChannel(doc != null, "MFS001", "my info");
        GlobalPopup_0.AssertToChannel(doc!.GetLong("result") != 0, "MFS002", "my info");
        GlobalPopup_0.AssertToChannel(doc.GetString("key") == "RES_MY_INFO", "MFS003", "my info");
        var value = doc.GetDictionary("value");
        GlobalPopup_0.AssertToChannel(value != null, "MFS004", "my info");
        var u = GameData.userInfo;
        u.recommendCode = value!.GetDictionary("recommend_code_info")?.GetLong("code") ?? 0;
        var rewards = value.GetDictionary("recommend_code_reward_info");
        recommendCodeOwnReward = rewards?.GetDictionary("own_recommend_code_info")?.GetString("reward_disp") ?? "";
        recommendCodeInputReward = rewards?.GetDictionary("input_recommend_code_info")?.GetString("reward_disp") ?? "";
        GameData.dMoneyInfo.ParseJson(value);
        setGameInfo(value);
        u.userFrameInfo.Parse(value);
        myInfoUiManager?.UpdateUI();
        myInfoCommon?.UpdateInfo();
        infoShown = true;
    }

    public virtual void setGameInfo(JsonDictionary value) { }
}

/// <summary>The my-info scene with its three play-record panels.</summary>
public sealed class MyInfoScene : MyInfoScene_0<MyInfoScene>
{
    public MyInfoDunro? myInfoDunro, myInfoMatgo, myInfoGostop;

    public override void setGameInfo(JsonDictionary value)
    {
        GameData.userInfo.introduceText = value.GetDictionary("introduce_info")?.GetString("introduce") ?? "";
        var list = value.GetDictionary("play_info_list");
        var shared = myInfo;
        shared.Store(MyInfoShared.DUNRO, list?.GetDictionary("1"));
        shared.Store(MyInfoShared.MATGO, list?.GetDictionary("3"));
        shared.Store(MyInfoShared.GOSTOP, list?.GetDictionary("4"));
        myInfoDunro?.UpdateInfo(myInfo, MyInfoShared.DUNRO);
        myInfoMatgo?.UpdateInfo(myInfo, MyInfoShared.MATGO);
        myInfoGostop?.UpdateInfo(myInfo, MyInfoShared.GOSTOP);
    }
}
