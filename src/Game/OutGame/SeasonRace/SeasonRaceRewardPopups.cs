/*
 * Shows the rewards a player won in the race, in one layout for a single reward and another for
 * two or three. Each SetPopup reads its string parameters by position, fills the widgets, starts
 * an opening animation and reports the view through TrackReward. The shared base handles the way
 * out: OnConfirm starts the closing state and saves the date mark, and the exit of that state
 * closes the popup and changes the scene. The single-reward popup plays its sound directly, while
 * the other waits for an event from its animation.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>
/// What both reward popups share: confirming stores today's mark and closes, and the close reloads the
/// lobby, which then shows the paid reward; the chain starts over there, so it is not resumed here.
/// </summary>
public abstract class SeasonRaceRewardPopup : SeasonRacePopup
{
    /// <summary>
    /// Must be the key that OnStateExit receives for the closing animation; with another key the
    /// popup would neither close nor reload the lobby.
    /// </summary>
    protected abstract string CloseState { get; }

    protected override void OnConfirm()
    {
        // When PlayClose refuses, nothing is stored, so the date mark is written only along with a
        // close that has started.
        if (!PlayClose(CloseState)) return;
        UserDefault.SetDate(UserDefault.eKEY_DATE.CHANEL_SEASONRACE_REWARD, UserDefault.GetToday());
        UserDefault.Save();
    }

    protected override void OnStateExit(string key)
    {
        if (key == CloseState)
        {
            ClosePopup();
            QRVHandle.ChangeScene(pConst.Move.Channel, true);
        }
        else if (PlayableStates.Contains(key)) isPlayingAnimation = false;
    }

    protected static void TrackReward() => Track(("which", "s_race"), ("location", "result"), ("how", "a"));
}

/// <summary>The reward popup for one reward: its picture and its text.</summary>
public sealed class SeasonRaceRewardNormalPopup : SeasonRaceRewardPopup
{
    public const string ANIMATION_OPEN = "OpenRewardNormal";
    public const string ANIMATION_CLOSE = "CloseRewardNormal";
    public const int PARAM_REWARD_IMAGE_URL_INDEX = 0;
    public const int PARAM_REWARD_TEXT_INDEX = 1;

    private static readonly IReadOnlyCollection<string> s_states = [ANIMATION_OPEN, ANIMATION_CLOSE];

    public ImageDownload? m_rewardDownloadImage;
    public Text? m_rewardText;

    protected override IReadOnlyCollection<string> PlayableStates => s_states;
    protected override string CloseState => ANIMATION_CLOSE;

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        base.SetPopup(onClickReceiver, pParams);
        Prepare();
        var p = pParams ?? [];
        // A missing picture or text parameter is passed on as an empty string, so a short or null
        // array does not throw.
        m_rewardDownloadImage?.Load(p.Length > PARAM_REWARD_IMAGE_URL_INDEX ? p[PARAM_REWARD_IMAGE_URL_INDEX] : "", null);
        if (m_rewardText is not null) m_rewardText.Value = p.Length > PARAM_REWARD_TEXT_INDEX ? p[PARAM_REWARD_TEXT_INDEX] : "";
        PlayAnimation(ANIMATION_OPEN);
        SFXPlayer.PlaySound(SFX_OUTGAME.SEASON_RACE_REWARD_NORMAL);
        TrackReward();
    }
}

/// <summary>The reward popup for two or three rewards, titled by the rank.</summary>
public sealed class SeasonRaceRewardSpecialPopup : SeasonRaceRewardPopup, IAnimationEventReceiver
{
    /// <summary>
    /// The names matter as well as the values: SetPopup compares its first parameter with the name
    /// REWARD3, and OnAnimationEvent parses the event's parameter into this type.
    /// </summary>
    public enum eREWARD_TYPE { REWARD2 = 0, REWARD3 = 1 }

    public sealed class REWARD_INFO
    {
        public string REWARD_IMAGE_URL = "";
        public string REWARD_TEXT = "";
    }

    public const string ANIMATION_STATE_OPEN_REWARD2 = "Open2RewardSpecial";
    public const string ANIMATION_STATE_OPEN_REWARD3 = "Open3RewardSpecial";
    public const string ANIMATION_STATE_CLOSE = "CloseRewardSpecial";
    public const int PARAM_REWARD_TYPE_INDEX = 0;
    public const int PARAM_REWARD_RANK_INDEX = 1;
    public const string TITLE_TOP_RANK_TEXT_FORMAT = "시즌레이스 {0}등을 축하합니다!!";
    public const string TITLE_NORMAL_RANK_TEXT = "참여해 주셔서 감사합니다.";

    private static readonly IReadOnlyCollection<string> s_states = [ANIMATION_STATE_OPEN_REWARD2, ANIMATION_STATE_OPEN_REWARD3, ANIMATION_STATE_CLOSE];

    public Text? m_titleText;
    public SceneObject? m_reward2Object, m_reward3Object;
    public List<ImageDownload> m_reward2DownloadImageList = new(), m_reward3DownloadImageList = new();
    public List<Text> m_reward2TextList = new(), m_reward3TextList = new();
    public int myRank;
    public eREWARD_TYPE rewardType;
    public readonly List<REWARD_INFO> rewardInfoList = new();

    protected override IReadOnlyCollection<string> PlayableStates => s_states;
    protected override string CloseState => ANIMATION_STATE_CLOSE;

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        base.SetPopup(onClickReceiver, pParams);
        Prepare();
        var p = pParams ?? [];
        // Reads a parameter by position, giving an empty string for an index past the end or a
        // null entry, so the code below needs no length checks.
        string At(int i) => i < p.Length ? p[i] ?? "" : "";
        // Anything but the exact text REWARD3, a missing parameter included, selects the layout
        // for two rewards.
        rewardType = At(PARAM_REWARD_TYPE_INDEX) == nameof(eREWARD_TYPE.REWARD3) ? eREWARD_TYPE.REWARD3 : eREWARD_TYPE.REWARD2;
        // A rank that does not parse leaves myRank at 0, which falls outside 1 to 3 and gives the
        // plain thank-you title.
        int.TryParse(At(PARAM_REWARD_RANK_INDEX), NumberStyles.Integer, CultureInfo.InvariantCulture, out myRank);
        rewardInfoList.Clear();
        var count = rewardType == eREWARD_TYPE.REWARD3 ? 3 : 2;
        // Rewards follow the type and the rank as pairs of picture and text: the first at 2 and 3,
        // the second at 4 and 5, the third at 6 and 7. A missing pair still adds an entry, with
        // empty strings, so the list has exactly count entries.
        for (var i = 0; i < count; i++)
            rewardInfoList.Add(new REWARD_INFO { REWARD_IMAGE_URL = At(2 + 2 * i), REWARD_TEXT = At(3 + 2 * i) });
        if (m_titleText is not null)
            m_titleText.Value = myRank is >= 1 and <= 3 ? string.Format(CultureInfo.InvariantCulture, TITLE_TOP_RANK_TEXT_FORMAT, myRank) : TITLE_NORMAL_RANK_TEXT;
        var three = rewardType == eREWARD_TYPE.REWARD3;
        QtlUtil.FunctionUtil.SetSafeActive(m_reward2Object, !three);
        QtlUtil.FunctionUtil.SetSafeActive(m_reward3Object, three);
        // The widget lists must belong to the object just activated; filling the other pair would
        // change only the hidden layout.
        var images = three ? m_reward3DownloadImageList : m_reward2DownloadImageList;
        var texts = three ? m_reward3TextList : m_reward2TextList;
        for (var i = 0; i < rewardInfoList.Count; i++)
        {
            // Pictures and texts are checked separately, so a layout with fewer widgets than
            // rewards shows what fits and skips the rest.
            if (i < images.Count) images[i].Load(rewardInfoList[i].REWARD_IMAGE_URL, null);
            if (i < texts.Count) texts[i].Value = rewardInfoList[i].REWARD_TEXT;
        }
        // No sound is played here; it comes through OnAnimationEvent when the animation raises its
        // event.
        PlayAnimation(three ? ANIMATION_STATE_OPEN_REWARD3 : ANIMATION_STATE_OPEN_REWARD2);
        TrackReward();
    }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        // The event's name must equal the method name PlayRewardSound, so renaming the method also
        // changes which event is accepted. The parameter REWARD2 plays the first sound and REWARD3
        // the second; a parameter that does not parse plays nothing.
        if (animationEvent.Name == nameof(PlayRewardSound) && Enum.TryParse<eREWARD_TYPE>(animationEvent.Parameter, out var type)) PlayRewardSound(type);
    }

    /// <summary>Called by the open animation of the popup's look.</summary>
    public void PlayRewardSound(eREWARD_TYPE type) =>
        SFXPlayer.PlaySound(type == eREWARD_TYPE.REWARD2 ? SFX_OUTGAME.SEASON_RACE_REWARD_SPECIAL : SFX_OUTGAME.SEASON_RACE_REWARD_SPECIAL2);
}
