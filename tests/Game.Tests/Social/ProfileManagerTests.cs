/*
 * Drives the ProfileManager cache through its two-step lookup: a query first asks the portal, and
 * a good portal answer then sends the web request whose answer completes the record. A recorder
 * holds both callbacks, so each test decides when and with what text each step is answered, and
 * the portal step has to be answered before the web step exists. Time comes from a manual clock,
 * which lets expiry be tested to the second. The cache, the clock hook and the own gsn are static,
 * so they are reset around each test and the classes of this collection run one after another.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Social;
using Matgo.Game.Ui.Popup;
using Matgo.Tests.Support;
using Xunit;
using Info = Matgo.Game.Ui.Social.ProfileManager_0<Matgo.Game.Ui.Social.ProfileManager>.UserProfileInfo;

namespace Matgo.Tests.Game.Social;

/// <summary>
/// Tests that name this collection run one at a time and not beside other collections. They need it
/// because they replace process-wide statics such as the clock, the user info and the service
/// slots; two of them at once would see each other's values.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SocialCollection
{
    public const string Name = "Social";
}

/// <summary>The profile cache on a manual local clock, its portal and web requests answered by hand.</summary>
[Collection(SocialCollection.Name)]
public sealed class ProfileManagerTests : IDisposable
{
    /// <summary>
    /// The gsn put into GameData as the signed-in player. A query for this number takes the
    /// own-profile path, so the other tests use different numbers.
    /// </summary>
    private const long Me = 1000001;
    private readonly ManualClock clock = new();
    private readonly ProfileRequestsRecorder requests;
    /// <summary>
    /// One entry per callback, in the order the callbacks came. Both flags are false for an
    /// ordinary answer; Qn is set for a withdrawn member and Qrv for a player the game does not
    /// know.
    /// </summary>
    private readonly List<(Info? Info, bool Qn, bool Qrv)> answers = new();

    /// <summary>
    /// Runs before each test, since xUnit makes a new instance per test. Reset has to come first:
    /// the clock hook, the own gsn and the recorder taken from SocialServices would otherwise
    /// belong to the state that Reset replaces.
    /// </summary>
    public ProfileManagerTests()
    {
        TestServices.Reset();
        CoreClock.LocalNow = () => clock.Local;
        GameData.userInfo.gsn = Me;
        requests = (ProfileRequestsRecorder)SocialServices.Profiles;
    }

    public void Dispose() => TestServices.Reset();

    private static ProfileManager Cache => ProfileManager.Instance;

    /// <summary>
    /// Queries without forcing, so a fresh entry is answered from the cache at once and no new
    /// portal callback is left pending.
    /// </summary>
    private void Ask(long gsn) => Cache.getProfile(gsn.ToString(), (i, qn, qrv) => answers.Add((i, qn, qrv)));

    /// <summary>
    /// Builds a successful portal answer. The defaults describe a male stranger with a full region,
    /// and a test changes just the field it is about; the nickname is derived from the gsn, for
    /// example n2001, so an answer can be matched to its player.
    /// </summary>
    internal static string Portal(long gsn, string gender = "M", string district = "서울", string county = "강남구", string friend = "N", string code = "GAME") =>
        Json.Serialize(new JsonDictionary
        {
            ["response_code"] = 0L,
            ["value"] = new JsonDictionary
            {
                ["member_id"] = gsn, ["nickname"] = "n" + gsn, ["name"] = "이름", ["profile_img_url"] = "http://img/" + gsn,
                ["default_img_yn"] = "N", ["default_nickname_yn"] = "Y", ["gender"] = gender, ["district_name"] = district,
                ["county_name"] = county, ["friend_yn"] = friend, ["friend_blind"] = "N", ["friend_cd"] = code,
            },
        });

    /// <summary>
    /// Builds a web answer that passes the outer checks. The parameter sets the inner profile_info
    /// result, 1 for a known player and 2 for one the game does not know, while the outer result
    /// stays 1.
    /// </summary>
    internal static string Web(long result = 1, JsonDictionary? play = null) => Json.Serialize(new JsonDictionary
    {
        ["result"] = 1L, ["key"] = "RES_PROFILE",
        ["value"] = new JsonDictionary
        {
            ["profile_info"] = new JsonDictionary
            {
                ["result"] = result, ["introduce"] = "안녕", ["lev"] = 12L, ["cur_money"] = 5000L, ["safe_money"] = 0L, ["marble"] = 3L,
                ["play_info"] = play ?? new JsonDictionary { ["total_win"] = 7L, ["total_lose"] = 3L, ["today_win"] = 2L, ["today_lose"] = 1L },
            },
            ["user_frame_info"] = new JsonDictionary { ["frame_type"] = "basic", ["frames"] = new JsonList(), ["next_frames"] = new JsonList() },
        },
    });

    /// <summary>Asks for the player and answers both steps.</summary>
    private void Fetch(long gsn, string? portal = null, string? web = null)
    {
        // The order matters: the web callback is created while the portal answer is handled, so
        // calling it earlier would find null or a callback left from a previous query.
        Ask(gsn);
        requests.PendingPortal!(portal ?? Portal(gsn), true);
        requests.PendingWeb!(web ?? Web());
    }

    /// <summary>
    /// Counts lookups by their portal step, since a cache hit adds no portal call to the recorder.
    /// </summary>
    private int Requests => requests.Calls.Count(c => c.StartsWith("portal("));

    [Fact]
    public void A_profile_is_joined_from_both_answers_and_served_from_the_cache_until_120_seconds()
    {
        Fetch(2001);
        var (info, qn, qrv) = Assert.Single(answers);
        Assert.False(qn || qrv);
        Assert.Equal(("2001", "n2001", "이름", GenderType.MALE, "서울 강남구", false), (info!.gsn, info.nickname, info.username, info.gender, info.region, info.default_region));
        // The play counts are sums the manager makes itself: 7 wins and 3 losses give 10 in total,
        // 2 and 1 give 3 for today.
        Assert.Equal((12, 5000L, 7, 3, 10, 2, 1, 3, "안녕", "basic"), (info.level, info.currentMoney, info.totalWin, info.totalLose, info.totalPlayCnt, info.todayWin, info.todayLose, info.todayPlayCnt, info.introduceText, info.frameInfo.frameType));
        Assert.Equal(FriendType.NONE, info.friendType);
        Assert.Equal(["portal(/members/profile/2001/selectAll)", "web(user/profile,{\"target_gsn\":\"2001\"})"], requests.Calls);

        // At 119 seconds the entry is still served, as the very same object; one second more makes
        // its age exactly 120, and that already counts as expired.
        clock.Local = clock.Local.AddSeconds(119);
        Ask(2001);
        Assert.Equal(1, Requests);
        Assert.Same(info, answers[^1].Info);

        clock.Local = clock.Local.AddSeconds(1);
        Ask(2001);
        Assert.Equal(2, Requests);
    }

    /// <summary>
    /// The clock stands still between the two fetches, so a cached record would have been served.
    /// The second Fetch working at all shows that a new portal request went out.
    /// </summary>
    [Fact]
    public void The_own_profile_is_fetched_every_time_and_never_counted()
    {
        Fetch(Me);
        Fetch(Me);
        Assert.Equal(2, Requests);
        Assert.Equal(0, Cache.getProfileCount());
        Assert.Equal(FriendType.ME, Cache.getMyProfile()!.friendType);
        Assert.Same(Cache.getMyProfile(), Cache.getProfileInfo(Me.ToString()));
    }

    /// <summary>
    /// The web text still carries level 12 and an introduction, but with an inner result of 2 those
    /// fields are not taken over, so the record keeps 0 and an empty text. The Qrv flag belongs to
    /// the fetching answer alone; a later cache hit reports both flags as false.
    /// </summary>
    [Fact]
    public void A_player_the_game_does_not_know_stays_cached_with_the_portal_fields_and_is_served_with_both_flags_false()
    {
        Fetch(2002, web: Web(result: 2));
        var first = Assert.Single(answers);
        Assert.True(first.Qrv);
        Assert.Equal((0, "", "n2002"), (first.Info!.level, first.Info.introduceText, first.Info.nickname));
        Ask(2002);
        Assert.Equal((first.Info, false, false), answers[^1]);
        Assert.Equal(1, Requests);
    }

    /// <summary>
    /// The refusal arrives with the success flag false, yet it is answered to the caller with a
    /// null record and Qn set, instead of going to the portal error. The lookup ends there, so
    /// nothing is stored.
    /// </summary>
    [Fact]
    public void A_withdrawn_member_gets_no_record_and_asks_no_web_profile()
    {
        requests.Withdrawn.Add("2003");
        Ask(2003);
        requests.PendingPortal!("{\"response_code\":300,\"value\":{\"result_code\":110}}", false);
        Assert.Equal((null, true, false), Assert.Single(answers));
        Assert.Equal(0, Cache.getProfileCount());
        Assert.DoesNotContain(requests.Calls, c => c.StartsWith("web("));
    }

    [Fact]
    public void The_eleventh_player_evicts_the_first_expired_entry_and_takes_its_place()
    {
        // The players are fetched at seconds 0, 10 and so on up to 90, and the loop leaves the
        // clock at 100. The 20 seconds added afterwards bring it to 120, so 3001 is 120 seconds
        // old at the eleventh fetch and 3002 is 110.
        for (long g = 3001; g <= 3010; g++)
        {
            Fetch(g);
            clock.Local = clock.Local.AddSeconds(10);
        }
        // 3001 and 3002 have expired, 3001 first.
        clock.Local = clock.Local.AddSeconds(20);
        Fetch(3011);
        // The newcomer is written into the freed slot and not appended, so the order of the other
        // nine does not move.
        Assert.Equal(["3011", "3002", "3003", "3004", "3005", "3006", "3007", "3008", "3009", "3010"], Cache.CachedGsns);
    }

    /// <summary>
    /// The clock never moves here, so all ten entries have age zero and expiry cannot choose the
    /// victim. The first slot is then given up even though its entry is fresh.
    /// </summary>
    [Fact]
    public void With_none_expired_the_eleventh_takes_the_first_place()
    {
        for (long g = 3001; g <= 3011; g++) Fetch(g);
        Assert.Equal(10, Cache.getProfileCount());
        Assert.Equal("3011", Cache.CachedGsns.First());
        Assert.DoesNotContain("3001", Cache.CachedGsns);
    }

    [Fact]
    public void Storing_a_player_already_cached_replaces_it_in_place_and_evicts_nobody()
    {
        for (long g = 3001; g <= 3010; g++) Fetch(g);
        // The entry is fresh, so a plain query would be served from the cache and leave no new
        // callback to answer. Forcing the portal makes the manager store 3005 a second time while
        // the cache is full.
        Fetch(3005, forcedPortal: true);
        Assert.Equal(Enumerable.Range(3001, 10).Select(g => g.ToString()), Cache.CachedGsns);
    }

    /// <summary>
    /// Naming the forcedPortal argument selects this overload over the one with optional texts. It
    /// answers both steps with the default texts.
    /// </summary>
    private void Fetch(long gsn, bool forcedPortal)
    {
        Cache.getProfile(gsn.ToString(), "", forcedPortal, (i, qn, qrv) => answers.Add((i, qn, qrv)));
        requests.PendingPortal!(Portal(gsn), true);
        requests.PendingWeb!(Web());
    }

    /// <summary>
    /// The clock does not move, so the second portal request can come only from the entry having
    /// been dropped by the friend calls, not from its age.
    /// </summary>
    [Fact]
    public void A_friend_added_or_removed_makes_the_next_view_fetch_again()
    {
        Fetch(2004);
        Matgo.Game.Friends.FriendManager.Instance.AddFriend(2004, "n", "");
        new Matgo.Game.Friends.LiveFriendRequests().RemoveProfile(2004);
        Ask(2004);
        Assert.Equal(2, Requests);
    }

    /// <summary>
    /// An empty or unknown gender becomes NONE and is flagged as default. The region needs a
    /// district: without one the county alone gives an empty region flagged as default, while a
    /// district without a county stands alone with no trailing space.
    /// </summary>
    [Theory]
    [InlineData("", "서울", "강남구", GenderType.NONE, true, "서울 강남구", false)]
    [InlineData("F", "", "강남구", GenderType.FEMALE, false, "", true)]
    [InlineData("X", "부산", "", GenderType.NONE, true, "부산", false)]
    public void Gender_and_region_defaults(string gender, string district, string county, GenderType g, bool defaultGender, string region, bool defaultRegion)
    {
        Fetch(2005, portal: Portal(2005, gender, district, county));
        var info = answers[^1].Info!;
        Assert.Equal((g, defaultGender, region, defaultRegion), (info.gender, info.default_gender, info.region, info.default_region));
    }

    /// <summary>
    /// A blind friend is BLOCKED whatever the code says, so that check wins over the friend code.
    /// The third row shows a code with no type of its own ending up as GAME.
    /// </summary>
    [Theory]
    [InlineData("Y", "N", "CONTACT", FriendType.CONTACT)]
    [InlineData("Y", "N", "PINDU", FriendType.PINDU_TALK)]
    [InlineData("Y", "N", "KAKAO", FriendType.GAME)]
    [InlineData("Y", "Y", "GAME", FriendType.BLOCKED)]
    public void Friend_types(string friend, string blind, string code, FriendType expected)
    {
        // Portal always writes N for friend_blind, so the value is swapped in the finished text.
        // The replacement depends on the serializer putting no space after the colon.
        var portal = Portal(2006, friend: friend, code: code).Replace("\"friend_blind\":\"N\"", "\"friend_blind\":\"" + blind + "\"");
        Fetch(2006, portal: portal);
        Assert.Equal(expected, answers[^1].Info!.friendType);
    }

    /// <summary>
    /// Each row gets one check further than the row before it in the same step, so its code tells
    /// which check stopped it. The word after the comma is part of the recorded abort; an
    /// unreadable portal text gives lobby, the later portal failures give intro.
    /// </summary>
    [Theory]
    [InlineData("portal", "not json", "PMP001,lobby")]
    [InlineData("portal", "{\"response_code\":1,\"value\":{}}", "PMP002,intro")]
    [InlineData("portal", "{\"response_code\":0}", "PMP003,intro")]
    [InlineData("web", "not json", "PMU001,lobby")]
    [InlineData("web", "{\"result\":0}", "PMU002,lobby")]
    [InlineData("web", "{\"result\":1,\"key\":\"OTHER\"}", "PMU003,lobby")]
    [InlineData("web", "{\"result\":1,\"key\":\"RES_PROFILE\"}", "PMU004,lobby")]
    [InlineData("web", "{\"result\":1,\"key\":\"RES_PROFILE\",\"value\":{}}", "PMU005,lobby")]
    [InlineData("web", "{\"result\":1,\"key\":\"RES_PROFILE\",\"value\":{\"profile_info\":{\"result\":1}}}", "PMU006,lobby")]
    public void Malformed_answers_abort_with_their_code(string step, string text, string abort)
    {
        Ask(2007);
        // The portal text is delivered with the success flag true, so it is the parsing that fails
        // and not the request. The abort is recorded before the exception leaves the callback,
        // which is why it is the last call afterwards.
        if (step == "portal") Assert.Throws<QTLAssertException>(() => requests.PendingPortal!(text, true));
        else
        {
            requests.PendingPortal!(Portal(2007), true);
            Assert.Throws<QTLAssertException>(() => requests.PendingWeb!(text));
        }
        Assert.Equal("abort(" + abort + ")", requests.Calls[^1]);
        Assert.Empty(answers);
    }

    /// <summary>
    /// The portal step already stores a record, which the web step then fills in. Renaming the
    /// play_info key leaves the level and money readable in the answer, so their zeros show that
    /// the play records are checked before any web field is written.
    /// </summary>
    [Fact]
    public void An_open_profile_without_its_play_records_leaves_the_cached_record_as_it_was()
    {
        Ask(2011);
        requests.PendingPortal!(Portal(2011), true);
        var bad = Web().Replace("\"play_info\"", "\"other_info\"", StringComparison.Ordinal);
        Assert.Throws<QTLAssertException>(() => requests.PendingWeb!(bad));
        Assert.Equal("abort(PMU006,lobby)", requests.Calls[^1]);
        var record = Cache.getProfileInfo("2011");
        Assert.NotNull(record);
        Assert.Equal((0, 0L, ""), (record.level, record.currentMoney, record.introduceText));
    }

    [Fact]
    public void A_failed_portal_request_shows_the_portal_error_and_answers_nobody()
    {
        Ask(2008);
        requests.PendingPortal!("{\"response_code\":500}", false);
        Assert.Equal("portalError", requests.Calls[^1]);
        Assert.Empty(answers);
    }

    /// <summary>
    /// Each query overwrites the pending callback, so the first one is kept in a local to answer it
    /// late. The outdated query still runs on to its web request, but its caller is not called; the
    /// newer query is then answered normally.
    /// </summary>
    [Fact]
    public void Only_the_latest_query_is_answered()
    {
        Ask(2009);
        var first = requests.PendingPortal!;
        Ask(2010);
        var second = requests.PendingPortal!;
        first(Portal(2009), true);
        requests.PendingWeb!(Web());
        Assert.Empty(answers);
        second(Portal(2010), true);
        requests.PendingWeb!(Web());
        Assert.Equal("2010", Assert.Single(answers).Info!.gsn);
    }
}
