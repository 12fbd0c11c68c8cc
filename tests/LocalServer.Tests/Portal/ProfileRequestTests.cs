/*
 * Sends the portal's profile requests through PortalApi.Handle and checks both the answer and what
 * the profile store holds afterwards. The constructor builds a small catalog, three guests and one
 * seeded nickname, and the expected texts and refusals below depend on exactly that setup. Ask
 * wraps a path, method and parameters into the forwarded request, and Code reads the answer's
 * result: 0 for success, 300 for a refusal, 120 for a token that does not verify. Every theory row
 * gets its own instance and database, so an accepted update cannot influence the next row.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal;
using Matgo.LocalServer.Portal.Profiles;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

/// <summary>The portal profile paths as the SDK forwards them, for the token's own account, from the database.</summary>
public sealed class ProfileRequestTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "matgo-portal-profile-" + Guid.NewGuid().ToString("N"));
    private readonly AccountStore accounts;
    private readonly PortalApi api;
    private readonly GuestAccount me, other;

    public ProfileRequestTests()
    {
        accounts = new AccountStore(folder);
        // One district has counties and the other has none, because the two follow different
        // rules: district 1 must come with one of its own counties, while district 8 is accepted
        // with county 0.
        var catalog = new ProfileCatalog(
            [
                (new ProfileArea(1, "서울시"), [new ProfileArea(101, "강남구"), new ProfileArea(102, "마포구")]),
                (new ProfileArea(8, "세종시"), []),
            ],
            ["a.png", "b.png"], () => "http://127.0.0.1:1/images");
        api = new PortalApi(new PortalDirectory(accounts, profileCatalog: catalog));
        me = accounts.CreateGuest("me");
        other = accounts.CreateGuest("other");
        // A third account that never chose a nickname still goes by "손님3".
        accounts.CreateGuest("third");
        // Gives the second account a chosen nickname, which the rows about a name already in use
        // run into.
        ProfileSeed.Apply(api.Directory.Profiles, "{\"profiles\":[{\"gsn\":" + other.Gsn + ",\"nickname\":\"타짜\"}]}");
    }

    public void Dispose()
    {
        // The pools let go of the database file before the folder is deleted; otherwise the delete
        // can fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The picture list is asked without a token and marked as not needing one, unless a test
    /// passes a token itself. Other paths carry the token of "me" by default.
    /// </summary>
    private JsonObject Ask(string path, string method, string parameters = "{}", string? token = null)
    {
        var body = new JsonObject { ["path"] = path, ["method"] = method, ["params"] = parameters, ["require_access_token"] = path != "/members/profile/imgs" };
        if (token != null || path != "/members/profile/imgs") body["access_token"] = token ?? me.AccessToken;
        return (JsonObject)JsonNode.Parse(api.Handle(PortalApi.RequestPath, body.ToJsonString()).Body)!;
    }

    private static long Code(JsonObject answer) => (long)answer["response_code"]!;

    [Fact]
    public void A_fresh_account_reads_its_guest_name_and_empty_fields()
    {
        // With no nickname chosen, the name is put together from "손님" and the account's number.
        // The other fields answer as an empty text or 0 and are not left out.
        Assert.Equal("손님" + me.Usn, (string)Ask("/members/profile/nickname/select", "GET")["value"]!["nickname"]!);
        Assert.Equal("", (string)Ask("/members/profile/gender/select", "GET")["value"]!["gender"]!);
        var geo = Ask("/members/profile/geo/select", "GET")["value"]!;
        Assert.Equal(0, (long)geo["district_srl"]!);
        Assert.Equal(0, (long)geo["county_srl"]!);
    }

    /// <summary>
    /// Columns are the path, the parameters, whether the update is accepted, and the refusal text.
    /// The nickname rows cover both ends of the length rule, 0 and 13 characters against a limit of
    /// 12, and invisible or direction-changing characters, which would let two different names look
    /// alike. The geo rows pair districts with counties that are missing, belong to another
    /// district, or hang on an unknown district.
    /// </summary>
    public static TheoryData<string, string, bool, string> Updates => new()
    {
        { "/members/profile/nickname/update", "{\"nickname\":\"고스톱왕\"}", true, "" },
        { "/members/profile/nickname/update", "{\"nickname\":\"타짜\"}", false, "이미 사용 중인 닉네임입니다." },
        { "/members/profile/nickname/update", "{\"nickname\":\"손님3\"}", false, "이미 사용 중인 닉네임입니다." },
        { "/members/profile/nickname/update", "{\"nickname\":\"\"}", false, "닉네임은 1~12자로 입력해 주세요." },
        { "/members/profile/nickname/update", "{\"nickname\":\"1234567890123\"}", false, "닉네임은 1~12자로 입력해 주세요." },
        // "타짜" spelled in jamo is the same nickname once normalized.
        { "/members/profile/nickname/update", "{\"nickname\":\"\u1110\u1161\u110D\u1161\"}", false, "이미 사용 중인 닉네임입니다." },
        { "/members/profile/nickname/update", "{\"nickname\":\"\u202E짜타\"}", false, "닉네임에 사용할 수 없는 문자가 있습니다." },
        { "/members/profile/nickname/update", "{\"nickname\":\"타\u200B짜\"}", false, "닉네임에 사용할 수 없는 문자가 있습니다." },
        { "/members/profile/nickname/update", "{\"nickname\":\"\u2066타짜\u2069\"}", false, "닉네임에 사용할 수 없는 문자가 있습니다." },
        { "/members/profile/gender/update", "{\"gender\":\"F\"}", true, "" },
        { "/members/profile/gender/update", "{\"gender\":\"m\"}", false, "잘못된 성별입니다." },
        { "/members/profile/geo/update", "{\"district_srl\":\"1\",\"county_srl\":\"102\"}", true, "" },
        { "/members/profile/geo/update", "{\"district_srl\":\"8\",\"county_srl\":\"0\"}", true, "" },
        { "/members/profile/geo/update", "{\"district_srl\":\"1\",\"county_srl\":\"0\"}", false, "지역 정보를 찾을 수 없습니다." },
        { "/members/profile/geo/update", "{\"district_srl\":\"8\",\"county_srl\":\"101\"}", false, "지역 정보를 찾을 수 없습니다." },
        { "/members/profile/geo/update", "{\"district_srl\":\"99\",\"county_srl\":\"0\"}", false, "지역 정보를 찾을 수 없습니다." },
        { "/members/profile/img/url", "{\"url\":\"http://127.0.0.1:1/images/b.png\"}", true, "" },
        { "/members/profile/img/url", "{\"url\":\"http://evil/x.png\"}", false, "선택할 수 없는 이미지입니다." },
    };

    [Theory]
    [MemberData(nameof(Updates))]
    public void Updates_take_listed_values_and_refuse_the_rest_with_a_text(string path, string parameters, bool ok, string detail)
    {
        // The stored profile is read on both sides of the request, so a refusal that still wrote
        // something is caught. An accepted row has to differ from a fresh account's profile, or
        // the inequality below fails.
        var before = api.Directory.Profiles.Get(me.Gsn);
        var answer = Ask(path, "POST", parameters);
        var after = api.Directory.Profiles.Get(me.Gsn);
        if (ok)
        {
            Assert.Equal(0, Code(answer));
            Assert.NotEqual(before, after);
        }
        else
        {
            Assert.Equal(300, Code(answer));
            Assert.Equal(detail, (string)answer["value"]!["error_message_detail"]!);
            Assert.Equal(before, after);
        }
        // Whatever the row did, the other account must keep its name; a taken nickname is refused
        // and not moved over.
        Assert.Equal("타짜", api.Directory.Profiles.Nickname(other.Gsn));
    }

    [Fact]
    public void A_nickname_given_in_jamo_is_kept_and_answered_in_its_composed_form()
    {
        // Seven jamo go in and three syllables come out: the first two compose to "고", the next
        // two to "스" and the last three to "톱". Answer and store are checked separately, since
        // both must hold the composed form.
        var answer = Ask("/members/profile/nickname/update", "POST", "{\"nickname\":\"\u1100\u1169\u1109\u1173\u1110\u1169\u11B8\"}");
        Assert.Equal(0, Code(answer));
        Assert.Equal("고스톱", (string)answer["value"]!["nickname"]!);
        Assert.Equal("고스톱", api.Directory.Profiles.Nickname(me.Gsn));
    }

    [Fact]
    public void A_changed_profile_is_what_selects_and_the_next_login_answer()
    {
        Assert.Equal(0, Code(Ask("/members/profile/nickname/update", "POST", "{\"nickname\":\"고스톱왕\"}")));
        Assert.Equal(0, Code(Ask("/members/profile/geo/update", "POST", "{\"district_srl\":\"1\",\"county_srl\":\"101\"}")));
        Assert.Equal(0, Code(Ask("/members/profile/img/url", "POST", "{\"url\":\"http://127.0.0.1:1/images/a.png\"}")));

        var all = Ask("/members/profile/selectAll", "GET")["value"]!;
        Assert.Equal("고스톱왕", (string)all["nickname"]!);
        // The update sent only the numbers 1 and 101; the names are looked up in the catalog when
        // the profile is read.
        Assert.Equal("서울시", (string)all["district_name"]!);
        Assert.Equal("강남구", (string)all["county_name"]!);
        var login = (JsonObject)JsonNode.Parse(api.Handle(PortalApi.TokenLoginPath, "{\"access_token\":\"" + me.AccessToken + "\"}").Body)!;
        Assert.Equal("고스톱왕", (string)login["value"]!["member"]!["nickname"]!);
        Assert.Equal("http://127.0.0.1:1/images/a.png", (string)login["value"]!["member"]!["profile_img_url"]!);
        // The account needs a score before it appears in the ranking, so one is posted first. It
        // is then the single row, and its nickname must be the changed one.
        Assert.Equal(0, Code(Ask(Matgo.LocalServer.Portal.Leaderboard.LeaderboardPaths.Update, "POST", "{\"score\":\"1\",\"item_title\":\"1\"}")));
        var ranks = Ask(Matgo.LocalServer.Portal.Leaderboard.LeaderboardPaths.List, "POST")["value"]!["list"]!.AsArray();
        Assert.Equal("고스톱왕", (string)Assert.Single(ranks)!["nickname"]!);
    }

    [Fact]
    public void Lists_answer_districts_counties_and_pictures_and_only_pictures_go_without_a_token()
    {
        // Depth 1 lists the districts, and depth 2 lists the counties of the district given as
        // code.
        var districts = Ask("/members/profile/geo/list", "GET", "{\"depth\":\"1\"}")["value"]!.AsArray();
        Assert.Equal(["서울시", "세종시"], districts.Select(d => (string)d!["name"]!));
        // A known district without counties answers an empty list, whereas the unknown code 77
        // below is refused with 300.
        Assert.Empty(Ask("/members/profile/geo/list", "GET", "{\"depth\":\"2\",\"code\":\"8\"}")["value"]!.AsArray());
        Assert.Equal(2, Ask("/members/profile/geo/list", "GET", "{\"depth\":\"2\",\"code\":\"1\"}")["value"]!.AsArray().Count);
        Assert.Equal(300, Code(Ask("/members/profile/geo/list", "GET", "{\"depth\":\"2\",\"code\":\"77\"}")));

        Assert.Equal(["http://127.0.0.1:1/images/a.png", "http://127.0.0.1:1/images/b.png"],
            Ask("/members/profile/imgs", "GET")["value"]!.AsArray().Select(u => (string)u!));
        // The two failures stay apart: a token that does not verify gives 120, while a valid token
        // with the wrong method for the path gives 300.
        Assert.Equal(120, Code(Ask("/members/profile/gender/select", "GET", token: "forged")));
        Assert.Equal(300, Code(Ask("/members/profile/gender/select", "POST")));
    }
}
