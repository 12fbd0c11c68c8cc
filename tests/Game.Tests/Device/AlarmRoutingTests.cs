/*
 * Checks how push alarms reach a scene change. Alarms enter either as JSON through OnQNAlarm, as
 * "type|payload" text through OnAlarm, or through the intro's TryAcceptAlarm, which reads a
 * pending click from the portal's native facade. The tests compare the returned bool with the
 * moves recorded by navigation and with what is left in GameData and in the held inviter. The
 * fixture's constructor resets that static state before each test, so a test sets only what
 * differs from a connected desktop in the Channel scene.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Device;
using Matgo.Game.Friends;
using Xunit;

namespace Matgo.Tests.Game.Device;

[Collection(DeviceCollection.Name)]
public sealed class AlarmRoutingTests : DeviceTest
{
    /// <summary>
    /// An invitation with a distinct value in each field, so the held-invitation test would notice
    /// two fields being swapped. The sender and the room number are also the texts searched for in
    /// the log.
    /// </summary>
    private const string Invitation = """{"sender":1000007,"room_id":42,"minMoney":1000,"maxMoney":5000,"gameType":3}""";

    /// <summary>
    /// Each row gives the state before the click and the outcome. The last column is the recorded
    /// moves joined with ";", so an empty text means no move was asked. The two fight64 rows use
    /// payloads of 10 and 11 characters, which need two and one padding characters before they are
    /// valid Base64.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool, string, bool, string> Alarms => new()
    {
        // case, type, extra, connected, certified, scene, result, moves
        { "alarm out of the game", "alarm", "", true, true, "Channel", true, "ChangeScene(MarbleTree)" },
        { "alarm in the game", "alarm", "", true, true, "InGame", false, "" },
        { "fight with hci", "fight", Invitation, true, true, "Channel", true, "ChangeScene(Loading_InGameInvite)" },
        { "fight without hci", "fight", Invitation, true, false, "Channel", true, "ChangeScene(Channel)" },
        { "fight with an empty record", "fight", "{}", true, true, "Channel", false, "" },
        { "fight64 length 2 mod 4 without hci", "fight64", "eyJhIjoxfQ", true, false, "Channel", true, "ChangeScene(Channel)" },
        { "fight64 length 3 mod 4 with hci (not a record)", "fight64", "eyJhIjoxMH0", true, true, "Channel", false, "" },
        { "from with an allowed mv", "from", """{"from":"partner","mv":"StoreCard"}""", true, true, "Channel", false, "" },
        { "from with a refused mv", "from", """{"from":"partner","mv":"Loading_InGameInvite"}""", true, true, "Channel", false, "" },
        { "no connection", "alarm", "", false, true, "Channel", false, "" },
        { "unknown type", "gift", "x", true, true, "Channel", false, "" },
    };

    [Theory]
    [MemberData(nameof(Alarms))]
    public void A_push_click_routes_by_its_type(string name, string type, string extra, bool connected, bool certified, string scene, bool result, string moves)
    {
        _ = name;
        Services.IsConnected = connected;
        QRVHandle_0.currentSceneName = scene;
        // Without hci a valid fight still returns true, but it moves to Channel instead of the
        // invitation loading scene.
        if (certified) GameData.userInfo.hci = "ci";
        var json = Json.Serialize(new JsonDictionary { ["type"] = type, ["extra_info"] = extra });

        Assert.Equal(result, AndroidManager.GetInstance().OnQNAlarm(json));
        Assert.Equal(moves, string.Join(";", Moves));
        // The type is stored even when nothing routes: the unknown "gift" and the row without a
        // connection both expect it here.
        Assert.Equal(type, GameData.alarmInfo.alarmType);
        // The "or" belongs to the pattern, so this reads as (fight or fight64) and not certified.
        // An uncertified "fight64" expects true, while "alarm" expects false whatever the
        // certification.
        Assert.Equal(type is "fight" or "fight64" && !certified, GameData.userInfo.needPersonCert);
    }

    [Fact]
    public void A_fight_alarm_keeps_its_payload_only_as_the_held_invitation_and_logs_none_of_it()
    {
        // With hci set, the alarm takes the invitation path instead of asking for certification.
        GameData.userInfo.hci = "ci";
        var lines = new List<string>();
        void Heard(string message, string _, LogType __) => lines.Add(message);
        AppLog.MessageLogged += Heard;
        try
        {
            Assert.True(AndroidManager.GetInstance().OnAlarm("fight|" + Invitation));
        }
        finally
        {
            // MessageLogged is static, so the handler must come off even when the assertion fails,
            // or it would go on collecting lines from later tests.
            AppLog.MessageLogged -= Heard;
        }
        var held = QRVUserContentsManager.Instance.currentInviter;
        Assert.Equal((1000007L, 42L, 1000L, 5000L, 3), (held.sender, held.roomID, held.minMoney, held.maxMoney, held.gameType));
        Assert.DoesNotContain(lines, l => l.Contains("42", StringComparison.Ordinal) || l.Contains("1000007", StringComparison.Ordinal));
    }

    /// <summary>
    /// A refused mv also drops the partner name, leaving "" and Channel. Refusal covers text that
    /// is a number as well as names outside the menu targets, and OnAlarm returns false even for
    /// the accepted StoreCard, because this alarm only stores a move for later.
    /// </summary>
    [Theory]
    [InlineData("""{"from":"partner","mv":"StoreCard"}""", "partner", pConst.Move.StoreCard)]
    [InlineData("""{"from":"partner","mv":"Matgo"}""", "", pConst.Move.Channel)]
    [InlineData("""{"from":"partner","mv":"WebView"}""", "", pConst.Move.Channel)]
    [InlineData("""{"from":"partner","mv":"26"}""", "", pConst.Move.Channel)]
    public void A_from_alarm_sets_the_direct_move_only_to_a_menu_target(string payload, string thirdParty, pConst.Move direct)
    {
        Assert.False(AndroidManager.GetInstance().OnAlarm("from|" + payload));
        Assert.Equal((thirdParty, direct), (GameData.doesNotRuntimeReset.thirdPartyName, GameData.doesNotRuntimeReset.directMove));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    public void Text_that_is_not_a_JSON_object_routes_nothing(string text)
    {
        Assert.False(AndroidManager.GetInstance().OnQNAlarm(text));
        Assert.Empty(Moves);
    }

    [Fact]
    public void A_bare_alarm_text_goes_to_the_marble_tree()
    {
        Assert.True(AndroidManager.GetInstance().OnAlarm("alarm"));
        Assert.Equal(new[] { "ChangeScene(MarbleTree)" }, Moves);
    }

    /// <summary>
    /// Base64 text has a length divisible by four: 6 characters gain "==", 7 gain "=", and 4 gain
    /// nothing, so the first row shows only "-" becoming "+" and "_" becoming "/".
    /// </summary>
    [Theory]
    [InlineData("ab-_", "ab+/")]
    [InlineData("abcdef", "abcdef==")]
    [InlineData("abcdefg", "abcdefg=")]
    public void Address_safe_text_is_turned_into_padded_standard_Base64(string text, string standard) =>
        Assert.Equal(standard, ExternFriendManager_0.DecryptUrl(text, "1"));

    [Fact]
    public void On_Android_without_an_activity_no_alarm_routes()
    {
        // The profile is set directly because UseAndroid would also bring an activity. Activity
        // stays null here, and the same "alarm" text that routes on the desktop returns false.
        BuildEnv.Profile = BuildEnvProfile.Android;
        Assert.False(AndroidManager.GetInstance().OnAlarm("alarm"));
        Assert.Empty(Moves);
    }

    [Fact]
    public void The_intro_accepts_a_pending_push_click_before_its_own_move()
    {
        var native = new Matgo.Tests.Game.Portal.RecordingNative();
        Matgo.Game.Portal.QNPlugController.NativeFacade = native;
        try
        {
            native.Answers["getPushClickInfo"] = """{"type":"alarm","extra_info":""}""";
            Assert.True(new LiveIntroNeighbours(new QRVHandle()).TryAcceptAlarm());
            Assert.Equal(new[] { "ChangeScene(MarbleTree)" }, Moves);

            // An empty answer stands for no pending click, so the intro is told to carry on with
            // its own move.
            native.Answers["getPushClickInfo"] = "";
            Assert.False(new LiveIntroNeighbours(new QRVHandle()).TryAcceptAlarm());
        }
        finally
        {
            // The portal object is reached through a static instance, so it is destroyed here when
            // one is active, keeping it out of the next test.
            if (Matgo.Game.Portal.QuilnPlusObj.IsActive)
                Matgo.Engine.EngineObject.DestroyImmediate(Matgo.Game.Portal.QuilnPlusObj.Instance!.SceneObject);
        }
    }
}
