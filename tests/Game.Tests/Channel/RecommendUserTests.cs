/*
 * Checks the recommender code popup together with the lobby's popup chain. Open brings the popup
 * up through ChannelPopupList and replaces its send, so a request is only noted in _sent and its
 * receiver kept in _answer. A test then calls Answer to play the server, and Press to click the
 * message that may follow. The results are read from the popup itself, from the flags in
 * ChannelShared, from the "chain next" calls of the recorder and from the native calls.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.Game.Portal;
using Matgo.Game.Ui.Popup;
using Matgo.Tests.Game.Portal;
using Matgo.Tests.Game.Ui;
using Matgo.Tests.Support;
using Xunit;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Game.Channel;

/// <summary>
/// The recommender code popup as the lobby's chain opens it, its web answers given by hand: the code
/// sent, what each result code does to the popup, the offer and the chain, and the friend request
/// after an accepted code.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class RecommendUserTests : UiTestBase
{
    private readonly ChannelRecorder _chain;
    private readonly ChannelPopupList _list;
    private readonly RecordingNative _native = new();
    /// <summary>
    /// Every request in the order sent, so a test can also prove that a tap sent nothing.
    /// </summary>
    private readonly List<(string Path, JsonDictionary Param)> _sent = new();
    /// <summary>
    /// The receiver of the latest request; null until the popup has sent something, so Answer fails
    /// before that.
    /// </summary>
    private QRVManager.delegateBusinessContents? _answer;

    public RecommendUserTests()
    {
        ChannelPopupTemplates.Register();
        (_chain, _, _list) = HeldChainLobby.Install(Manager);
        QNPlugController.NativeFacade = _native;
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        // The offer starts open, so that a test can see whether an answer withdraws it.
        ChannelShared.Instance.recommendPopupVisible = true;
        Frame();
        // Drops what the set-up and its first frame recorded, so that Advances starts from 0.
        _chain.Calls.Clear();
    }

    public override void Dispose()
    {
        // This object outlives the popup that needed it, so it is destroyed here, ahead of the
        // base clean-up, whenever a test has left one active.
        if (QuilnPlusObj.IsActive) EngineObject.DestroyImmediate(QuilnPlusObj.Instance!.SceneObject);
        base.Dispose();
    }

    private int Advances => _chain.Calls.Count(c => c == "chain next");

    /// <summary>
    /// Matches the start of the recorded call, so whatever follows the number is left open.
    /// </summary>
    private int FriendRequests(long gsn) => _native.Calls.Count(c => c.StartsWith("request(/frnd_reqs/make/one_way/" + gsn, StringComparison.Ordinal));

    private ChannelRecommendUser Open(bool fromChain = true)
    {
        // The flag tells the popup whether it was opened by the chain, and so whether its end
        // moves the chain on.
        _list.OnOpenAutoPopup((int)Step.IsRecommendUser, fromChain, []);
        Frame(count: 2);
        // The newest popup is the last in the list, and two frames have passed for it to come up.
        var popup = Manager.popupList[^1].popupObj!.GetComponent<ChannelRecommendUser>()!;
        // Replaced before any button is pressed; from here the test alone decides when an answer
        // comes, and which.
        popup.send = (path, param, receiver) =>
        {
            _sent.Add((path, param));
            _answer = receiver;
        };
        return popup;
    }

    private void Answer(int resultCode, string extra = "")
    {
        // The extra text lands next to result_code in the same object, so it must begin with a
        // comma.
        _answer!("", "{\"result\":1,\"value\":{\"set_recommend\":{\"result_code\":" + resultCode + extra + "}}}");
        // Gives the popup time to close and a message time to open before the test looks.
        Frame(count: 12);
    }

    /// <summary>
    /// The newest living popup other than the code input, or null. Entries whose object is already
    /// destroyed are passed over, so a closed message does not count.
    /// </summary>
    private BasePopup? Outcome => Manager.popupList.Select(p => p.popupObj).LastOrDefault(o => o is { IsAlive: true } && o.GetComponent<ChannelRecommendUser>() == null)
        ?.GetComponent<BasePopup>();

    private void Press(Popup popup, POPUP_BUTTON_TYPE type)
    {
        // Does both halves of a click: the handler runs first, and the popup closes only if it
        // returns true.
        if (popup.SendButtonClick(type, popup)) popup.ClosePopup();
        Frame(count: 12);
    }

    private IReadOnlyList<string> Texts
    {
        get
        {
            // Draws a frame first, so the texts are those of the present state and not of an
            // earlier one.
            Frame();
            return Host.DrawList.Texts().ToList();
        }
    }

    /// <summary>
    /// A lone minus sign counts as no code, like the empty field, and goes out as "0".
    /// </summary>
    [Theory]
    [InlineData("", "0")]
    [InlineData("-", "0")]
    [InlineData("424242", "424242")]
    public void Ok_sends_the_typed_code_and_an_empty_one_as_0(string typed, string sent)
    {
        var popup = Open();
        // Fills the field without raising its change event, so the text reaches the click exactly
        // as written here.
        popup.ownRecommendReward!.SetTextWithoutNotify(typed);
        popup.OBB_OnClickOkButton();
        var (path, param) = Assert.Single(_sent);
        Assert.Equal(("event/set_recommend", sent), (path, param.GetString("recommend_code")));
    }

    /// <summary>
    /// The row of twenty nines is above the 64-bit maximum of 9223372036854775807 and reads as 0
    /// without an exception; blanks around a number are allowed.
    /// </summary>
    [Theory]
    [InlineData(null, 0L)]
    [InlineData("", 0L)]
    [InlineData("12ab", 0L)]
    [InlineData("  ", 0L)]
    [InlineData("99999999999999999999", 0L)]
    [InlineData(" 424242 ", 424242L)]
    public void A_text_that_is_no_64_bit_number_reads_as_0(string? text, long code) =>
        Assert.Equal(code, ChannelRecommendUser_0.ReadCode(text));

    [Fact]
    public void Declining_sends_minus_1_and_its_answer_closes_the_popup_and_lets_the_chain_go_on_at_once()
    {
        var popup = Open();
        popup.OBB_OnClickNoButton();
        Assert.Equal("-1", Assert.Single(_sent).Param.GetString("recommend_code"));
        // Declining brings no message, so the chain moves during the answer itself, with no
        // further click.
        Answer(-1);
        Assert.False(popup.IsAlive);
        Assert.Null(Outcome);
        Assert.False(ChannelShared.Instance.recommendPopupVisible);
        Assert.Equal(1, Advances);
    }

    /// <summary>
    /// Three groups: -2, -5 and 99 keep popup and offer for another try; -6, 0, -3 and -4 end both;
    /// 7 shows no text, keeps the popup and withdraws the offer.
    /// </summary>
    public static TheoryData<int, string?, bool, bool> Outcomes() => new()
    {
        // result code; the failure text; the input popup still there; the offer still open
        { -2, ChannelRecommendUser_0.NoRecommendCodeText, true, true },
        { -5, "본인의 추천인코드입니다.", true, true },
        { 99, "일시적인 오류입니다. 다시 확인해 주세요.", true, true },
        { -6, ChannelRecommendUser_0.AndroidIDErrorText, false, false },
        { 0, ChannelRecommendUser_0.FailText, false, false },
        { -3, ChannelRecommendUser_0.FailText, false, false },
        { -4, ChannelRecommendUser_0.FailText, false, false },
        { 7, null, true, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_refused_code_shows_its_text_and_only_a_refusal_for_good_closes_the_popup_and_goes_on_after_the_message(
        int code, string? text, bool stays, bool offerOpen)
    {
        var popup = Open();
        popup.ownRecommendReward!.SetTextWithoutNotify("123");
        popup.OBB_OnClickOkButton();
        Answer(code);
        Assert.Equal(stays, popup.IsAlive);
        // Checked before the message is clicked: the offer changes with the answer, not with the
        // OK.
        Assert.Equal(offerOpen, ChannelShared.Instance.recommendPopupVisible);
        var outcome = Outcome;
        // Without a message there is nothing to press, and the chain must not have moved.
        if (text == null)
        {
            Assert.Null(outcome);
            Assert.Equal(0, Advances);
            return;
        }
        Assert.NotNull(outcome);
        var texts = Texts;
        // A text with line breaks is drawn as separate lines, so each line is looked for by
        // itself.
        foreach (var line in text.Split('\n')) Assert.Contains(line, texts);
        Press(outcome!, POPUP_BUTTON_TYPE.OK);
        Assert.False(outcome!.IsAlive);
        Assert.Equal(stays, popup.IsAlive);
        // A refusal for good moves the chain exactly once; while the popup stays for another try,
        // the chain keeps waiting.
        Assert.Equal(stays ? 0 : 1, Advances);
        Assert.Equal(0, FriendRequests(0));
    }

    [Fact]
    public void A_second_tap_while_a_code_is_on_its_way_sends_nothing_and_the_answer_frees_the_buttons()
    {
        var popup = Open();
        popup.ownRecommendReward!.SetTextWithoutNotify("123");
        popup.OBB_OnClickOkButton();
        // Neither a second OK nor a No gets through while the first request is unanswered.
        popup.OBB_OnClickOkButton();
        popup.OBB_OnClickNoButton();
        Assert.Single(_sent);
        // This code keeps the popup, so its buttons must work again; the No that follows is sent
        // as "-1".
        Answer(-2);
        Press(Outcome!, POPUP_BUTTON_TYPE.OK);
        popup.OBB_OnClickNoButton();
        Assert.Equal(["123", "-1"], _sent.Select(s => s.Param.GetString("recommend_code")));
    }

    [Fact]
    public void The_own_code_keeps_the_popup_for_another_code_which_is_then_accepted()
    {
        var popup = Open();
        popup.ownRecommendReward!.SetTextWithoutNotify("111");
        popup.OBB_OnClickOkButton();
        // The own code is refused but not for good, so the same popup takes the next code without
        // being opened again.
        Answer(-5);
        Press(Outcome!, POPUP_BUTTON_TYPE.OK);
        Assert.True(popup.IsAlive);
        popup.ownRecommendReward.SetTextWithoutNotify("222");
        popup.OBB_OnClickOkButton();
        // The r_gsn is the user number that an accepted answer brings along.
        Answer(1, ",\"r_gsn\":777");
        Assert.False(popup.IsAlive);
        Assert.Equal(["111", "222"], _sent.Select(s => s.Param.GetString("recommend_code")));
    }

    [Theory]
    [InlineData(POPUP_BUTTON_TYPE.OK, 1)]
    [InlineData(POPUP_BUTTON_TYPE.CANCEL, 0)]
    [InlineData(POPUP_BUTTON_TYPE.CLOSE, 0)]
    public void After_an_accepted_code_only_ok_sends_the_one_way_friend_request_and_any_button_goes_on_once(POPUP_BUTTON_TYPE button, int requests)
    {
        var popup = Open();
        popup.ownRecommendReward!.SetTextWithoutNotify("424242");
        popup.OBB_OnClickOkButton();
        Answer(1, ",\"r_gsn\":777");
        Assert.False(popup.IsAlive);
        Assert.Equal(777, ChannelShared.Instance.recommendUserGsn);
        Assert.False(ChannelShared.Instance.recommendPopupVisible);
        // The input popup is gone, yet the chain waits: the question about adding a friend has to
        // be answered first.
        Assert.Equal(0, Advances);
        Assert.Contains("추천인을 친구로 추가하시겠습니까?", Texts);

        Press(Outcome!, button);
        Assert.Equal(requests, FriendRequests(777));
        // Counts requests of every kind, so OK sends this one alone and the other two buttons none
        // at all.
        Assert.Equal(requests, _native.Calls.Count(c => c.StartsWith("request(", StringComparison.Ordinal)));
        Assert.Equal(1, Advances);
        Assert.Null(Outcome);
    }

    [Fact]
    public void The_result_code_is_read_from_the_value_itself_without_its_own_object()
    {
        var popup = Open();
        popup.OBB_OnClickOkButton();
        // Here result_code and r_gsn lie directly in value, with no set_recommend around them, and
        // both must still be found.
        _answer!("", """{"result":1,"value":{"result_code":1,"r_gsn":55}}""");
        Frame(count: 12);
        Assert.False(popup.IsAlive);
        Assert.Equal(55, ChannelShared.Instance.recommendUserGsn);
    }

    [Fact]
    public void Opened_by_hand_the_popup_never_moves_the_chain()
    {
        // The same decline moves the chain once when the chain opened the popup; opened by hand,
        // it must leave the chain alone.
        var popup = Open(fromChain: false);
        popup.OBB_OnClickNoButton();
        Answer(-1);
        Assert.False(popup.IsAlive);
        Assert.Equal(0, Advances);
    }

    [Fact]
    public void The_back_key_leaves_the_popup_open()
    {
        var popup = Open();
        // The back key is no decline: nothing is sent, the popup lives on and the chain stays
        // where it is.
        popup.OnClickBackKey();
        Frame(count: 12);
        Assert.True(popup.IsAlive);
        Assert.Empty(_sent);
        Assert.Equal(0, Advances);
    }

    /// <summary>
    /// The codes follow the order of the checks: text that is no JSON gives RC001, a result other
    /// than 1 gives RC002 with or without a value, and a result of 1 lacking its value gives RC003.
    /// </summary>
    [Theory]
    [InlineData("not json", "RC001")]
    [InlineData("""{"result":0,"value":{}}""", "RC002")]
    [InlineData("""{"result":-1}""", "RC002")]
    [InlineData("""{"result":1}""", "RC003")]
    public void A_malformed_answer_aborts_to_the_intro_with_its_code(string json, string code)
    {
        var popup = Open();
        popup.OBB_OnClickOkButton();
        // The receiver is called directly, as the exception comes straight out of it and no frames
        // are needed.
        var e = Assert.Throws<QTLAssertException>(() => _answer!("", json));
        Assert.Equal(("AssertIntro", code), (e.Message, e.ErrorCode));
        // A broken answer decides nothing, so the offer stays open.
        Assert.True(ChannelShared.Instance.recommendPopupVisible);
    }
}
