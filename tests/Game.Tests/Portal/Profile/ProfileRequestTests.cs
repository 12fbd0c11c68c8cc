/*
 * Checks the profile calls at the level of requests and answers, mostly without drawing or pointer
 * input. Each test calls Plug, compares the recorded request with its expected text, plays the
 * portal's reply through Answer and looks at what reached Ok and Failed. Dialogs are driven by
 * calling their methods directly, such as Choose or Confirm. Frames are run only where a dialog
 * needs one to send its next request or to be removed, since closing first marks a dialog and a
 * later frame takes it away.
 */
using Matgo.Core;
using Matgo.Game.Portal;
using Matgo.Game.Portal.Profile;
using Xunit;
using Constants = Matgo.Game.Portal.Constants;

namespace Matgo.Tests.Game.Portal.Profile;

/// <summary>The profile requests on the desktop: what goes to the portal's REST paths and what the caller hears.</summary>
[Collection(PortalCollection.Name)]
public sealed class ProfileRequestTests : ProfileTest
{
    /// <summary>
    /// The reply's value comes back with profile_type added. Both sides of the value comparison go
    /// through the same serializer, so only content and key order count. The last check shows that
    /// the read is served by REST and not by a native getProfile call.
    /// </summary>
    [Theory]
    [InlineData(Constants.ProfileType.nickname, "GET /members/profile/nickname/select - token", "{\"nickname\":\"타짜\"}")]
    [InlineData(Constants.ProfileType.gender, "GET /members/profile/gender/select - token", "{\"gender\":\"M\"}")]
    [InlineData(Constants.ProfileType.area, "GET /members/profile/geo/select - token", "{\"district_srl\":1,\"county_srl\":101}")]
    public void GetProfile_asks_the_types_path_and_adds_its_name(Constants.ProfileType type, string request, string value)
    {
        Plug.GetProfile(type, Callback());
        Assert.Equal([request], Requests);
        Answer(Success(value));

        var answer = Json.Deserialize(Assert.Single(Ok))!;
        Assert.Equal(type.ToString(), answer.GetString("profile_type"));
        Assert.Equal(Json.Serialize(Json.Deserialize(value)), Json.Serialize(answer.GetDictionary("value")));
        Assert.DoesNotContain(Native.Calls, c => c.StartsWith("getProfile", StringComparison.Ordinal));
    }

    /// <summary>
    /// For the image type no request goes out and neither handler is called, so callers must not
    /// wait for an answer. GetProfileAll hands over the raw reply text in both directions, success
    /// and failure, without adding profile_type.
    /// </summary>
    [Fact]
    public void GetProfile_of_the_image_never_answers_and_GetProfileAll_passes_answers_unchanged()
    {
        Plug.GetProfile(Constants.ProfileType.image, Callback());
        Assert.Empty(Requests);

        Plug.GetProfileAll(Callback());
        Assert.Equal(["GET /members/profile/selectAll - token"], Requests);
        Answer(Success("{\"nickname\":\"a\"}"));
        Plug.GetProfileAll(Callback());
        Answer(Refusal("no"), ok: false);
        Assert.Equal([Success("{\"nickname\":\"a\"}")], Ok);
        Assert.Equal([Refusal("no")], Failed);
    }

    /// <summary>
    /// The text is compared as a whole, so reordering the keys in buildResponse fails here even if
    /// the content is equal.
    /// </summary>
    [Fact]
    public void The_profile_answer_keeps_value_code_and_type_in_that_order()
    {
        Assert.Equal("{\"value\":{\"gender\":\"F\"},\"response_code\":0,\"profile_type\":\"gender\"}",
            QNProfileHelper.buildResponse(Constants.ResponseCode.SUCCESS, Constants.ProfileType.gender, new JsonDictionary { ["gender"] = "F" }));
    }

    /// <summary>
    /// Serials may come as numbers or as strings and are kept as strings; a missing one becomes
    /// "0", each independently of the other. The first list request has only a depth, as no parent
    /// area has been chosen yet.
    /// </summary>
    [Theory]
    [InlineData("{\"county_srl\":5}", "0", "5")]
    [InlineData("{\"district_srl\":\"3\",\"county_srl\":301}", "3", "301")]
    [InlineData("{}", "0", "0")]
    public void The_area_dialog_starts_at_the_current_serials_and_at_0_without_them(string value, string district, string county)
    {
        Plug.OpenProfile(Constants.ProfileType.area, Callback());
        Answer(Success(value));
        var dialog = DialogOf<ProfileAreaDialog>()!;
        Assert.Equal((district, county), (dialog.myFirstAreaSrl, dialog.mySecondAreaSrl));
        Frames(1);
        Assert.Equal("GET /members/profile/geo/list {\"depth\":\"1\"} token", Requests.Last());
    }

    /// <summary>
    /// The last column is what the caller hears when the read fails. Null stands for silence, which
    /// is the gender case; area and image report the HTTP failure. The image list is also the one
    /// read here that goes out without a token. The nickname has no row because it opens without a
    /// read.
    /// </summary>
    public static TheoryData<Constants.ProfileType, string, string?> ReadFailures => new()
    {
        { Constants.ProfileType.gender, "GET /members/profile/gender/select - token", null },
        { Constants.ProfileType.area, "GET /members/profile/geo/select - token", Constants.RESPONSE_HTTP_FAIL },
        { Constants.ProfileType.image, "GET /members/profile/imgs - open", Constants.RESPONSE_HTTP_FAIL },
    };

    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void A_failed_read_before_the_dialog_opens_nothing(Constants.ProfileType type, string request, string? answer)
    {
        Plug.OpenProfile(type, Callback());
        Assert.Equal([request], Requests);
        Answer(Refusal("x"), ok: false);
        Assert.Empty(Ok);
        Assert.Equal(answer is null ? [] : new[] { answer }, Failed);
        Assert.Null(DialogOf<QNDialog>());
    }

    /// <summary>
    /// The columns are the type, the value the dialog opens with, the choice made on it, the
    /// expected post and the value expected in the answer. The image row adds its picture by hand,
    /// so Choose(0) has an entry without any download.
    /// </summary>
    public static TheoryData<Constants.ProfileType, string, Action<QNDialog>, string, string> Updates => new()
    {
        { Constants.ProfileType.gender, "{\"gender\":\"\"}", d => ((ProfileGenderDialog)d).Choose(Constants.Gender.F),
            "POST /members/profile/gender/update {\"gender\":\"F\"} token", "{\"gender\":\"F\"}" },
        { Constants.ProfileType.area, "{\"district_srl\":0}", d => ((ProfileAreaDialog)d).ChooseFirst("세종시", "8"),
            "POST /members/profile/geo/update {\"district_srl\":\"8\",\"county_srl\":\"0\"} token",
            "{\"district_srl\":\"8\",\"district_name\":\"세종시\",\"county_srl\":\"0\",\"county_name\":null}" },
        { Constants.ProfileType.image, "[\"http://h/a.png\"]", d => { var i = (ProfileImageDialog)d; i.emoticonImgs.Add((new Engine.Texture("a", new Engine.ImageData(1, 1)), "http://h/a.png")); i.Choose(0); },
            "POST /members/profile/img/url {\"url\":\"http://h/a.png\"} token", "{\"profile_img_url\":\"http://h/a.png\"}" },
    };

    [Theory]
    [MemberData(nameof(Updates))]
    public void A_choice_is_posted_and_answered_as_a_profile_answer_or_the_portals_failure(
        Constants.ProfileType type, string current, Action<QNDialog> choose, string post, string value)
    {
        // Each choice runs once accepted and once refused. The lists are cleared so that the
        // second round does not see the first one's answer.
        foreach (var fails in new[] { false, true })
        {
            Ok.Clear();
            Failed.Clear();
            Plug.OpenProfile(type, Callback());
            Answer(Success(current));
            // Single also fails if the dialog of the previous round is still attached.
            var dialog = Plug.SceneObject.GetComponents<QNDialog>().Single();
            choose(dialog);
            Assert.Equal(post, Requests.Last());
            // The accepting reply is an empty object, so the value the caller gets is built from
            // the choice and not from the reply. A refusal is passed on unchanged.
            Answer(fails ? Refusal("안 됨") : Success("{}"), ok: !fails);
            if (fails)
            {
                Assert.Equal([Refusal("안 됨")], Failed);
                Assert.Empty(Ok);
            }
            else
            {
                Assert.Equal([QNProfileHelper.buildResponse(Constants.ResponseCode.SUCCESS, type, Json.Deserialize(value))], Ok);
                Assert.Empty(Failed);
            }
            // These dialogs go away after a refusal too, unlike the nickname dialog, which stays
            // open for a new attempt.
            Frames(2);
            Assert.Empty(Plug.SceneObject.GetComponents<QNDialog>());
        }
    }

    [Fact]
    public void A_refused_nickname_keeps_the_dialog_and_a_confirmed_one_closes_it()
    {
        Plug.OpenProfile(Constants.ProfileType.nickname, Callback());
        // Opening the nickname dialog asks the portal nothing, so the component exists at once.
        Assert.Empty(Requests);
        var dialog = DialogOf<ProfileNicknameDialog>()!;
        dialog.nickname = "타짜";
        dialog.Confirm();
        Assert.Equal("POST /members/profile/nickname/update {\"nickname\":\"타짜\"} token", Requests.Last());
        Answer(Refusal("이미 사용 중인 닉네임입니다."), ok: false);
        Assert.True(dialog.isError);
        Assert.Equal("이미 사용 중인 닉네임입니다.", dialog.errorMessage);
        Assert.Equal("타짜", dialog.nickname);

        // A failure without a text leaves the edit view as it is.
        dialog.isError = false;
        dialog.Confirm();
        // This failure has an error_message but no error_message_detail. Without the detail there
        // is nothing to show, so the error view stays off and the caller is not told either.
        Answer("{\"response_code\":200,\"value\":{\"error_message\":\"HTTP_STATUS_FAIL\"}}", ok: false);
        Assert.False(dialog.isError);
        Assert.Empty(Ok);
        Assert.Empty(Failed);

        dialog.nickname = "고스톱왕";
        dialog.Confirm();
        Answer(Success("{\"nickname\":\"고스톱왕\"}"));
        Assert.Equal(["{\"value\":{\"nickname\":\"고스톱왕\"},\"response_code\":0,\"profile_type\":\"nickname\"}"], Ok);
        // Success only marks the dialog for removal; no frame runs in this test, so the flag is
        // checked and not the component's absence.
        Assert.True(dialog.isDestroy);
    }

    /// <summary>
    /// The return value tells whether the key was taken: false without a dialog and for a code
    /// other than 27. QNHandle's static call reaches the same dialog as the call on Plug. The
    /// cancel must be reported once, even when Escape comes again before the frame that removes the
    /// dialog.
    /// </summary>
    [Fact]
    public void Escape_cancels_an_open_dialog_and_is_not_taken_without_one()
    {
        Assert.False(Plug.NotifyKeyUpEvent(27));
        Plug.OpenProfile(Constants.ProfileType.nickname, Callback());
        Assert.False(Plug.NotifyKeyUpEvent(13));
        Assert.True(QNHandle.NotifyKeyUpEvent(27));
        Assert.Equal([Constants.RESPONSE_USER_CANCEL], Failed);
        // The dialog is on its way out: a second Escape finds nothing to close.
        Assert.False(Plug.NotifyKeyUpEvent(27));
        Frames(1);
        Assert.Null(DialogOf<ProfileNicknameDialog>());
        Assert.Equal([Constants.RESPONSE_USER_CANCEL], Failed);
    }

    /// <summary>
    /// 중구 comes with 2 and then with 5; the later entry is dropped and the first keeps its place in
    /// the order. Numeric serials come out as strings.
    /// </summary>
    [Fact]
    public void A_repeated_area_name_keeps_its_first_serial()
    {
        var list = Json.Deserialize("{\"v\":[{\"srl\":2,\"name\":\"중구\"},{\"srl\":\"5\",\"name\":\"중구\"},{\"srl\":7,\"name\":\"남구\"}]}")!.GetList("v");
        Assert.Equal([new("중구", "2"), new KeyValuePair<string, string>("남구", "7")], QNProfileHelper.AreaMap(list));
    }
}
