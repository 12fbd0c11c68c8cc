/*
 * Plays the portal's side of the anonymous profile popup and checks what the popup shows, sends
 * and saves. Building the popup sends a request for a random proposal; a submit then sends the
 * nickname, the picture and finally waits for the gift answer, each step starting only when the
 * one before it is answered. Answer feeds a reply to the latest native request of a path, Frames
 * lets fades and delayed endings run, and the ends list records each button type the popup closes
 * with. The nickname's filter and short form are also tested on their own, without a popup.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Friend.AnonymousProfile;
using Matgo.Game.Ui.Image;
using Matgo.Tests.Game.Portal;
using Xunit;

namespace Matgo.Tests.Game.Friends.AnonymousProfile;

/// <summary>The anonymous profile change on a headless host, the portal answered here as the SDK would, the gift answer handed in.</summary>
[Collection(PortalCollection.Name)]
public sealed class AnonymousProfileChangeTests : PortalTest
{
    private const string Picture = "http://127.0.0.1:9/profile_03.png";
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// Collects what the popup's end callback receives: an empty list means the popup is still
    /// open, and a single entry also proves it ended just once.
    /// </summary>
    private readonly List<POPUP_BUTTON_TYPE> ends = new();
    private readonly AnonymousProfileChangePopup popup;

    /// <summary>
    /// The order matters: the settings store, the cached picture and the player are in place before
    /// the popup is built, and by the end of the constructor the first proposal request is already
    /// out, waiting for an answer.
    /// </summary>
    public AnonymousProfileChangeTests()
    {
        UserDefault.Store = new MemorySettingsStore();
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        // The picture sits in the memory cache, so its download ends within a frame.
        MemoryContext.SharedInstance.Put(Picture, OnePixelPng);
        var user = GameData.userInfo;
        user.gsn = 1000001;
        user.SetNickName("손님1");
        user.profileUrl = "";
        user.requireProfileUpdate = true;
        popup = AnonymousProfileChangeLayout.Build().GetComponent<AnonymousProfileChangePopup>()!;
        popup.SetPopup((type, _) =>
        {
            ends.Add(type);
            return true;
        }, []);
        Frames();
    }

    /// <summary>
    /// Matches the path together with the comma after it, so a longer path that begins with the
    /// same text is not counted.
    /// </summary>
    private int Requests(string path) => Native.Calls.Count(c => c.StartsWith("request(" + path + ",", StringComparison.Ordinal));

    /// <summary>
    /// Native.Calls and Native.Args run in parallel, so the index found in one picks the arguments
    /// in the other; argument 1 is the request body. A request of that path must already have been
    /// made.
    /// </summary>
    private string LastBody(string path) => (string)Native.Args[Native.Calls.FindLastIndex(c => c.StartsWith("request(" + path + ",", StringComparison.Ordinal))][1]!;

    /// <summary>
    /// Replies to the latest request of the path. Argument 5 of that request leads the event
    /// string, followed by the success or failure event name and the JSON, which ties the reply to
    /// its own request.
    /// </summary>
    private void Answer(string path, bool ok, string json)
    {
        var at = Native.Calls.FindLastIndex(c => c.StartsWith("request(" + path + ",", StringComparison.Ordinal));
        Assert.True(at >= 0, "no request of " + path);
        Plug.OnEvent((string)Native.Args[at][5]! + (ok ? "|onRequest|" : "|onRequestFail|") + json);
    }

    /// <summary>
    /// Three dollar signs make only triple braces an insertion, so the JSON's own closing braces
    /// stay literal. The values go in unescaped and must not contain quotes.
    /// </summary>
    private static string Proposal(string nickYn, string nick, string imageYn, string url) =>
        $$$"""{"response_code":0,"value":{"random_nickname_yn":"{{{nickYn}}}","nickname":"{{{nick}}}","random_profile_img_yn":"{{{imageYn}}}","profile_img_url":"{{{url}}}"}}""";

    /// <summary>
    /// Answers the open proposal request, then runs six frames, enough for the cached picture to
    /// load and both fades to reach full alpha.
    /// </summary>
    private void Proposed(string nickYn = "Y", string imageYn = "Y")
    {
        Answer(AnonymousProfileChangePopup_0.RandomPath, true, Proposal(nickYn, "행복한호랑이42", imageYn, Picture));
        Frames(6);
    }

    [Fact]
    public void The_first_proposal_shows_the_short_nickname_and_the_picture_and_fades_both_in()
    {
        Assert.Equal(1, Requests(AnonymousProfileChangePopup_0.RandomPath));
        Assert.Equal((0f, 0f), (popup.nick.group!.Alpha, popup.profile.group!.Alpha));
        Proposed();
        // The label takes the first 6 of the 8 characters and adds two dots, while the input keeps
        // the full nickname.
        Assert.Equal(("행복한호랑이..", "행복한호랑이42"), (popup.nick.nickLabel!.Value, popup.nick.input!.Value));
        Assert.Equal((Picture, Picture), (popup.profile.url, popup.profile.profileImg!.ImageUrl));
        Assert.Equal((1f, 1f), (popup.nick.group.Alpha, popup.profile.group.Alpha));
        Assert.False(popup.isFirstRequest);
        Assert.Empty(ends);
    }

    [Theory]
    // what the first answer is: a proposal with both parts fixed, a failure, an answer that does not read
    [InlineData(true, """{"response_code":0,"value":{"random_nickname_yn":"N","random_profile_img_yn":"N"}}""")]
    [InlineData(false, """{"response_code":300,"value":{"result_code":"9"}}""")]
    [InlineData(true, "not json")]
    public void Nothing_to_propose_at_first_ends_the_popup_a_frame_later_saving_nothing(bool ok, string answer)
    {
        Answer(AnonymousProfileChangePopup_0.RandomPath, ok, answer);
        // The popup does not end inside the answer's own call; the ending needs frames to run.
        Assert.Empty(ends);
        Frames(2);
        Assert.Equal([POPUP_BUTTON_TYPE.NONE], ends);
        // The update requirement is cleared even though nothing was saved, while the flag that
        // blocks the popup stays unset, as only a submit sets it.
        Assert.False(GameData.userInfo.requireProfileUpdate);
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.BLOCK_ANONYMOUS_PROFILE_CHANGE_POPUP));
        Assert.Equal(0, Requests("/members/profile/nickname/update") + Requests("/members/profile/img/url"));
    }

    [Fact]
    public void A_later_proposal_changes_only_the_changeable_part_and_a_failed_one_keeps_the_popup_visible()
    {
        Proposed();
        popup.OnClickProposal();
        // The nickname is hidden as soon as a new proposal is asked for, before any answer
        // arrives.
        Assert.Equal(0f, popup.nick.group!.Alpha);
        Answer(AnonymousProfileChangePopup_0.RandomPath, true, Proposal("Y", "씩씩한판다7", "N", ""));
        Frames(6);
        // The picture part came back as "N" with an empty address, and the earlier picture is kept
        // rather than cleared.
        Assert.Equal(("씩씩한판다7", Picture), (popup.nick.fullNick, popup.profile.url));
        Assert.Equal((1f, 1f), (popup.nick.group.Alpha, popup.profile.group!.Alpha));

        popup.OnClickProposal();
        Answer(AnonymousProfileChangePopup_0.RandomPath, false, """{"response_code":300}""");
        Frames(6);
        // A failure ends the popup only on the first request; here it fades the previous proposal
        // back in.
        Assert.Empty(ends);
        Assert.Equal((1f, "씩씩한판다7"), (popup.nick.group.Alpha, popup.nick.fullNick));
    }

    [Fact]
    public void A_rejected_nickname_is_sent_as_typed_and_comes_back_filtered_stopping_the_submit()
    {
        Proposed();
        // The input shows the filtered text, but the submit below sends the nickname with its
        // punctuation, so the portal can reject what was really typed.
        popup.SetNick("고스톱!왕?", true);
        Assert.Equal("고스톱왕", popup.nick.input!.Value);
        popup.OnClickSubmit();
        // The flag is set by the submit itself, before the portal has answered, so it stays set
        // although this nickname is refused.
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.BLOCK_ANONYMOUS_PROFILE_CHANGE_POPUP));
        Assert.Equal("""{"nickname":"고스톱!왕?"}""", LastBody("/members/profile/nickname/update"));
        Answer("/members/profile/nickname/update", false, """{"response_code":300,"value":{"result_code":3}}""");
        // The rejection swaps the full nickname for its filtered form, so the next submit would
        // send text without the refused characters.
        Assert.Equal(("고스톱왕", "고스톱왕"), (popup.nick.fullNick, popup.nick.input.Value));
        Assert.Equal("손님1", GameData.userInfo.nickNameFull);
        Assert.Equal(0, Requests("/members/profile/img/url"));
        // The submit is released again, so the player can retry.
        Assert.False(popup.submitting);
        Assert.Empty(ends);
    }

    /// <summary>
    /// A result code given as text or as a number yields the same kind of string; a missing code or
    /// a missing value object yields "0000".
    /// </summary>
    [Theory]
    [InlineData("""{"response_code":300,"value":{"result_code":"2"}}""", "2")]
    [InlineData("""{"response_code":300,"value":{"result_code":3}}""", "3")]
    [InlineData("""{"response_code":300,"value":{}}""", "0000")]
    [InlineData("""{"response_code":300}""", "0000")]
    public void The_nickname_error_names_the_portal_result_code_or_0000(string answer, string code) =>
        Assert.Equal(code, AnonymousProfileChangePopup_0.ResultCode(Json.Deserialize(answer)));

    [Fact]
    public void A_saved_nickname_and_picture_update_the_player_and_the_gift_is_asked_after_them()
    {
        // The limit shapes the player's own short name: 5 characters and three dots, unlike the
        // popup's 6 characters and two dots.
        GameData.userInfo.nickNameLimit = 5;
        Proposed();
        popup.OnClickSubmit();
        Answer("/members/profile/nickname/update", true, """{"response_code":0,"value":{"nickname":"행복한호랑이42"}}""");
        Assert.Equal(("행복한호랑이42", "행복한호랑..."), (GameData.userInfo.nickNameFull, GameData.userInfo.nickName));
        Assert.Equal($$"""{"url":"{{Picture}}"}""", LastBody("/members/profile/img/url"));
        // The nickname alone does not settle the update; the requirement stays until the picture
        // request is answered.
        Assert.True(GameData.userInfo.requireProfileUpdate);
        // A refused picture does not stop the gift.
        Answer("/members/profile/img/url", false, """{"response_code":300,"value":{"result_code":4}}""");
        // The player's picture address is set even though the portal refused it, and the flow
        // moves on to the gift.
        Assert.Equal(Picture, GameData.userInfo.profileUrl);
        Assert.False(GameData.userInfo.requireProfileUpdate);
        // The submit stays in progress until the gift answer, handed in next, closes the popup.
        Assert.True(popup.submitting);
        popup.OnRecvReward("", """{"result":1,"key":"RES_GIFT_SEND","value":{"gift_type":30,"gift_serial":7}}""");
        Assert.Equal([POPUP_BUTTON_TYPE.CLOSE], ends);
    }

    [Fact]
    public void A_nickname_that_may_not_change_goes_straight_to_the_picture()
    {
        // The proposal still carries a nickname text, but "N" makes the popup ignore it and keep
        // the player's own.
        Proposed(nickYn: "N");
        popup.OnClickSubmit();
        Assert.Equal(0, Requests("/members/profile/nickname/update"));
        Assert.Equal(1, Requests("/members/profile/img/url"));
        Assert.Equal("손님1", popup.nick.fullNick);
    }

    /// <summary>
    /// A grant needs result 1, the key RES_GIFT_SEND and a value object, which may be empty. An
    /// empty errCode counts as no error here, whereas FriendConsent.IsGranted refuses the same
    /// value.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("not json", false)]
    [InlineData("""{"result":1,"key":"RES_GIFT_SEND"}""", false)]
    [InlineData("""{"result":0,"key":"RES_GIFT_SEND","value":{}}""", false)]
    [InlineData("""{"result":1,"key":"RES_OTHER","value":{}}""", false)]
    [InlineData("""{"result":1,"key":"RES_GIFT_SEND","value":{"gift_result_info":{"errCode":"ERR902"}}}""", false)]
    [InlineData("""{"result":1,"key":"RES_GIFT_SEND","value":{"gift_result_info":{"errCode":""}}}""", true)]
    [InlineData("""{"result":1,"key":"RES_GIFT_SEND","value":{}}""", true)]
    [InlineData("""{"result":1,"key":"RES_GIFT_SEND","value":{"gift_type":30,"gift_serial":7}}""", true)]
    public void Only_a_gift_value_without_an_error_code_counts_as_the_reward(string answer, bool granted)
    {
        Proposed();
        popup.OnClickSubmit();
        // Both updates have to be answered first, because the gift step is reached only after
        // them.
        Answer("/members/profile/nickname/update", true, """{"response_code":0,"value":{}}""");
        Answer("/members/profile/img/url", true, """{"response_code":0,"value":{}}""");
        popup.OnRecvReward("", answer);
        Assert.Equal([granted ? POPUP_BUTTON_TYPE.CLOSE : POPUP_BUTTON_TYPE.CANCEL], ends);
    }

    [Fact]
    public void The_back_key_and_a_second_submit_tap_do_nothing()
    {
        Proposed();
        popup.OnClickBackKey();
        popup.OnClickSubmit();
        popup.OnClickSubmit();
        // While a submit is in progress a new proposal is refused too, so the count of random
        // requests stays at the one sent when the popup opened.
        popup.OnClickProposal();
        Assert.Equal(1, Requests("/members/profile/nickname/update"));
        Assert.Equal(1, Requests(AnonymousProfileChangePopup_0.RandomPath));
        Assert.Empty(ends);
    }
}

/// <summary>The nickname's filter and its short form.</summary>
public sealed class AnonymousProfileNickTests
{
    /// <summary>
    /// Length is counted in UTF-16 units. In "ab\U0001F600cdef" the two letters make 2, the face 4,
    /// and c and d reach 6, so "ef" is cut. Exactly 6 units, as in "abcdef", get no dots.
    /// </summary>
    [Theory]
    [InlineData("abcdef", "abcdef")]
    [InlineData("가나다라마바사", "가나다라마바..")]
    [InlineData("Gostop1234", "Gostop..")]
    // Whole elements until at least 6 units: a pair is never split, so 3 faces are 6 units.
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600", "\U0001F600\U0001F600\U0001F600..")]
    [InlineData("ab\U0001F600cdef", "ab\U0001F600cd..")]
    // A leading combining mark or lone low surrogate is dropped.
    [InlineData("\u0301abcdefg", "abcdef..")]
    public void A_nickname_over_6_characters_shows_its_first_6_and_two_dots(string nick, string shown) =>
        Assert.Equal(shown, AnonymousProfileNick.Short(nick));

    // A lone surrogate does not survive the test data's serialization: built here.
    [Fact]
    public void A_leading_lone_low_surrogate_is_dropped() =>
        Assert.Equal("abcdef..", AnonymousProfileNick.Short((char)0xDE00 + "abcdefg"));

    /// <summary>
    /// Spaces, punctuation, separate jamo, full-width letters and emoji are removed, not converted:
    /// the full-width G disappears instead of becoming a plain one.
    /// </summary>
    [Theory]
    [InlineData("고스톱!왕?", "고스톱왕")]
    [InlineData("A b-C_9", "AbC9")]
    [InlineData("ㄱㅏ가", "가")]
    [InlineData("Ｇ한\U0001F600", "한")]
    public void Only_ASCII_letters_digits_and_Hangul_syllables_stay(string nick, string filtered) =>
        Assert.Equal(filtered, AnonymousProfileNick.Filter(nick));
}
