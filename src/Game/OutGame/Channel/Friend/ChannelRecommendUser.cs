using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Popups;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>
/// The recommender code popup of the lobby's chain: the typed code goes to the web API, whose
/// answer closes the popup (accepted, declined or refused for good) or keeps it for another try.
/// An accepted code offers to make the recommender a friend. The back key does nothing.
/// </summary>
public abstract class ChannelRecommendUser_0 : Popup
{
    public enum RECOMMEND_RESULT_CODE
    {
        Complete = 1, AlreadyRegistered = 0, NoReferee = -1, NoRecommendCode = -2, Fail = -3, FailSendGift = -4,
        MyRecommendCode = -5, AndroidIDError = -6, QueryFail = 99,
    }

    public const string Path = "event/set_recommend";
    public const string NoRecommendCodeText = "존재하지 않는 추천인 입니다.\n다시 확인해 주세요.";
    public const string MyRecommendCodeText = "본인의 추천인코드입니다.";
    public const string AndroidIDErrorText = "이 기기에서는 추천인 서비스를\n이용 할 수 없습니다.";
    public const string FailText = "추천인 등록에 실패 했습니다.\n고객센터로 문의해 주세요.";
    public const string QueryFailText = "일시적인 오류입니다. 다시 확인해 주세요.";

    public InputField? ownRecommendReward;
    public QRVHandle qrvHandle = new();
    public QNHandle qnHandle = new();
    /// <summary>Sends a web request; the request facade unless a test sets it.</summary>
    public Action<string, JsonDictionary, QRVManager.delegateBusinessContents>? send;
    /// <summary>A code is on its way: a second tap sends nothing, so one answer decides.</summary>
    public bool isRequesting;
    private bool closed;
    /// <summary>The lobby's state of this visit, handed by the popup list that opens it.</summary>
    public ChannelShared lobbyState = null!;

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    public void OBB_OnClickOkButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        RequestSetRecommend(ReadCode(ownRecommendReward?.Value));
    }

    public void OBB_OnClickNoButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        RequestSetRecommend(-1);
    }

    public override void OnClickBackKey() { }

    /// <summary>The typed code as a number; an empty or unreadable text is 0.</summary>
    public static long ReadCode(string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) ? code : 0;

    public void RequestSetRecommend(long code)
    {
        if (isRequesting || closed) return;
        isRequesting = true;
        var request = new SetRecommendRequest(code);
        if (send is { } s) s(request.Path, request.ToJson(), OnRecvRecommendCode);
        else qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), OnRecvRecommendCode);
    }

    public void OnRecvRecommendCode(string url, string json)
    {
        isRequesting = false;
        if (closed) return;
        var doc = Json.Deserialize(json);
        GlobalPopup_0.AssertToIntro(doc != null, "RC001", json);
        GlobalPopup_0.AssertToIntro(doc!.GetLong("result") > 0, "RC002", json);
        var value = doc.GetDictionary("value");
        GlobalPopup_0.AssertToIntro(value != null, "RC003", json);
        var answer = value!.GetDictionary("set_recommend") ?? value;
        var shared = lobbyState;
        switch ((RECOMMEND_RESULT_CODE)answer.GetLong("result_code"))
        {
            case RECOMMEND_RESULT_CODE.Complete:
                shared.recommendPopupVisible = false;
                shared.recommendUserGsn = answer.GetLong("r_gsn");
                var resume = CloseForGood();
                ChannelRecommendUserPopupList.Instance?.OpenChannelRecommendUserComplete((type, _) =>
                {
                    if (type == POPUP_BUTTON_TYPE.OK) MakeFriend(shared.recommendUserGsn);
                    resume();
                    return true;
                }, []);
                break;
            case RECOMMEND_RESULT_CODE.NoReferee:
                shared.recommendPopupVisible = false;
                CloseForGood()();
                break;
            case RECOMMEND_RESULT_CODE.NoRecommendCode:
                Refuse(NoRecommendCodeText);
                break;
            case RECOMMEND_RESULT_CODE.MyRecommendCode:
                Refuse(MyRecommendCodeText);
                break;
            case RECOMMEND_RESULT_CODE.QueryFail:
                Refuse(QueryFailText);
                break;
            case RECOMMEND_RESULT_CODE.AndroidIDError:
                Fail(AndroidIDErrorText);
                break;
            case RECOMMEND_RESULT_CODE.AlreadyRegistered:
            case RECOMMEND_RESULT_CODE.Fail:
            case RECOMMEND_RESULT_CODE.FailSendGift:
                Fail(FailText);
                break;
            default:
                // An unknown code keeps the popup but ends the offer for the next lobby.
                shared.recommendPopupVisible = false;
                break;
        }
    }

    /// <summary>A refusal the player can correct: the message, and the popup stays for another code.</summary>
    private void Refuse(string text)
    {
        lobbyState.recommendPopupVisible = true;
        ChannelRecommendUserPopupList.Instance?.OpenChannelRecommendUserFail((_, _) => true, [text]);
    }

    /// <summary>A refusal for good: the popup closes, the message shows and its button lets the chain go on.</summary>
    private void Fail(string text)
    {
        lobbyState.recommendPopupVisible = false;
        var resume = CloseForGood();
        ChannelRecommendUserPopupList.Instance?.OpenChannelRecommendUserFail((_, _) =>
        {
            resume();
            return true;
        }, [text]);
    }

    /// <summary>Closes the popup; what it returns lets the chain go on once, when the chain opened it.</summary>
    private Action CloseForGood()
    {
        var chain = SceneObject.GetComponent<ChainAdvancingPopup>();
        var (fromChain, resume) = chain is null ? (false, null) : (chain.fromChain, chain.resume);
        if (chain is not null) chain.fromChain = false;
        closed = true;
        ClosePopup();
        var done = false;
        return () =>
        {
            if (done || !fromChain) return;
            done = true;
            ChannelPopupList_0.Instance?.AdvanceFromOwnPopup(resume);
        };
    }

    private void MakeFriend(long gsn) =>
        qnHandle.ReqRequest(pConst.QNPlus.QN_REQ_MAKE_FRIEND_ONE_WAY(gsn), "", QNHandle.eQN_REQUEST_METHOD.POST, true, (_, _) => { });
}

public sealed class ChannelRecommendUser : ChannelRecommendUser_0 { }
