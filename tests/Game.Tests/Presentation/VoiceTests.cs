using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Presentation;

/// <summary>Voice types, the stored choice, the seats' voices from the room and the robots, and one load per bank.</summary>
public sealed class VoiceTests : PresentationTest
{

    /// <summary>
    /// The base constructor has already built the table by now; what is registered here serves the
    /// loads the tests themselves cause.
    /// </summary>
    public VoiceTests() => RegisterVoiceBanks();

    [Theory]
    [InlineData("Vushi", eMG_VOICE_TYPE.VUSHI)]
    [InlineData("VUSHI", eMG_VOICE_TYPE.VUSHI)]
    [InlineData("female2", eMG_VOICE_TYPE.FEMALE2)]
    [InlineData("robot", eMG_VOICE_TYPE.MALE)]
    [InlineData("", eMG_VOICE_TYPE.MALE)]
    [InlineData(null, eMG_VOICE_TYPE.MALE)]
    public void A_name_reads_as_its_voice_in_any_case_and_anything_else_as_male(string? name, eMG_VOICE_TYPE type) =>
        Assert.Equal(type, VoiceHelper.ToType(name));

    [Theory]
    [InlineData(eMG_VOICE_TYPE.MALE, "male", "남자1")]
    [InlineData(eMG_VOICE_TYPE.MALE2, "male2", "남자2")]
    [InlineData(eMG_VOICE_TYPE.FEMALE, "female", "여자1")]
    [InlineData(eMG_VOICE_TYPE.FEMALE2, "female2", "여자2")]
    [InlineData(eMG_VOICE_TYPE.VUSHI, "vushi", "뷔시")]
    [InlineData(eMG_VOICE_TYPE.YINTA, "yinta", "인타")]
    [InlineData((eMG_VOICE_TYPE)9, "9", "남자1")]
    public void Each_voice_has_its_stored_and_display_name(eMG_VOICE_TYPE type, string stored, string shown)
    {
        Assert.Equal(stored, VoiceHelper.ToString(type));
        Assert.Equal(shown, VoiceHelper.ToName(type));
        // The way back through the index does not check the range: the undefined value 9 returns
        // as 9, although its display name falls back to the male one.
        Assert.Equal(type, VoiceHelper.ToType(VoiceHelper.ToIndex(type)));
    }

    [Fact]
    public void The_stored_choice_starts_male_and_keeps_what_was_saved()
    {
        Assert.Equal(eMG_VOICE_TYPE.MALE, VoiceHelper.LoadUserDefault());
        VoiceHelper.SaveUserDefault(eMG_VOICE_TYPE.FEMALE2);
        // The choice is saved under its lower-case name, not its number, so renaming a stored name
        // would make older saved choices read as male.
        Assert.Equal("female2", UserDefault.GetString(UserDefault.eKEY_STRING.VOICE_TYPE));
        Assert.Equal(eMG_VOICE_TYPE.FEMALE2, VoiceHelper.LoadUserDefault());
    }

    private static int LoadsOf(string key) => ((UiAddressablesStandIn)UiServices.Addressables).Calls.Count(c => c == $"InstantiateSync({key})");

    [Fact]
    public void Seats_with_one_voice_share_a_bank_and_a_new_voice_loads_exactly_one_more()
    {
        var voices = MatgoVoiceClips.Instance!;
        voices.SetVoiceType(eDISPLAY_TYPE.MY, eMG_VOICE_TYPE.FEMALE);
        voices.SetVoiceType(eDISPLAY_TYPE.NEXT, eMG_VOICE_TYPE.FEMALE);
        voices.SetVoiceType(eDISPLAY_TYPE.OTHER, eMG_VOICE_TYPE.YINTA);
        // Setting a voice the seat already has must not load again: three requests for FEMALE in
        // all leave one load.
        voices.SetVoiceType(eDISPLAY_TYPE.MY, eMG_VOICE_TYPE.FEMALE);
        voices.SetVoiceType(eDISPLAY_TYPE.NONE, eMG_VOICE_TYPE.VUSHI); // not a seat: ignored
        Assert.Equal(1, LoadsOf("voice_female"));
        Assert.Equal(1, LoadsOf("voice_yinta"));
        Assert.Equal(0, LoadsOf("voice_vushi"));
        // The clip's name carries the voice and the line, which proves that the seat speaks from
        // its own bank and not from the one the other two share.
        Assert.StartsWith("voice/yinta/VoicePlayerGodori/", MatgoVoiceClips.VoicePlayerGodori(eDISPLAY_TYPE.OTHER)!.Name);
        Assert.Null(MatgoVoiceClips.VoicePlayerGodori(eDISPLAY_TYPE.NONE));
        // The ignored VUSHI was not remembered either: a position that is no seat reads as MALE.
        Assert.Equal(eMG_VOICE_TYPE.MALE, voices.GetVoiceType(eDISPLAY_TYPE.NONE));
    }

    [Fact]
    public void Every_bank_holds_every_line_in_two_or_three_takes_in_its_own_voice()
    {
        foreach (var type in Enum.GetValues<eMG_VOICE_TYPE>())
        {
            var bank = TableAudioBanks.BuildVoiceBank(type).GetComponent<InGameVoicePlayerAudioClips>()!;
            foreach (var line in InGameVoicePlayerAudioClips.LineNames)
            {
                // Takes gives null for a name that is not a line, so this also fails if LineNames
                // and the bank's lines drift apart.
                var takes = bank.Takes(line)!;
                Assert.InRange(takes.Length, 2, 3);
                Assert.All(takes, t => Assert.StartsWith($"voice/{VoiceHelper.ToString(type)}/{line}/", t.Name));
            }
        }
        // Distinct guards against a line listed twice, which would keep the count at 43 while one
        // line was missing.
        Assert.Equal(43, InGameVoicePlayerAudioClips.LineNames.Distinct().Count());
    }

    [Fact]
    public void A_seat_record_sets_the_seats_voice_and_an_empty_seat_keeps_its_own()
    {
        // The players sit down first, so that the records fed below find a seat each: mine at MY,
        // the opponent's at NEXT.
        SeatPlayers();
        var mine = SampleHand.User(SampleHand.Me, "나", 1000);
        mine.Userinfo!.Userdata!.Voicetype = "female2";
        var theirs = SampleHand.User(SampleHand.Opponent, "상대", 2000);
        theirs.Userinfo!.Userdata!.Voicetype = "Vushi";
        Feed(mine, theirs);
        Frame();
        var voices = MatgoVoiceClips.Instance!;
        Assert.Equal(eMG_VOICE_TYPE.FEMALE2, voices.GetVoiceType(eDISPLAY_TYPE.MY));
        Assert.Equal(eMG_VOICE_TYPE.VUSHI, voices.GetVoiceType(eDISPLAY_TYPE.NEXT));
        // The type alone could be set without its clips; a line that comes back shows that the
        // bank is there too.
        Assert.NotNull(MatgoVoiceClips.VoicePlayerStop(eDISPLAY_TYPE.NEXT));
    }

    [Theory]
    [InlineData(eGAME_TYPE.DUNRO, eMG_VOICE_TYPE.VUSHI, eDISPLAY_TYPE.NEXT, eMG_VOICE_TYPE.MALE)]
    [InlineData(eGAME_TYPE.DUNRO, eMG_VOICE_TYPE.FEMALE, eDISPLAY_TYPE.NEXT, eMG_VOICE_TYPE.VUSHI)]
    [InlineData(eGAME_TYPE.MATGO, eMG_VOICE_TYPE.MALE, eDISPLAY_TYPE.NEXT, eMG_VOICE_TYPE.VUSHI)]
    [InlineData(eGAME_TYPE.GOSTOP, eMG_VOICE_TYPE.VUSHI, eDISPLAY_TYPE.NEXT, eMG_VOICE_TYPE.MALE)]
    [InlineData(eGAME_TYPE.GOSTOP, eMG_VOICE_TYPE.MALE, eDISPLAY_TYPE.OTHER, eMG_VOICE_TYPE.FEMALE)]
    [InlineData(eGAME_TYPE.GOSTOP, eMG_VOICE_TYPE.MALE, eDISPLAY_TYPE.MY, eMG_VOICE_TYPE.VUSHI)]
    public void A_robot_speaks_with_a_voice_told_apart_from_the_players(eGAME_TYPE game, eMG_VOICE_TYPE mine, eDISPLAY_TYPE seat, eMG_VOICE_TYPE robot)
    {
        Scene.GameType = game;
        var voices = MatgoVoiceClips.Instance!;
        // The player's voice and the panel's seat must both be set before SetState, which picks
        // the robot's voice from them at that moment.
        voices.SetVoiceType(eDISPLAY_TYPE.MY, mine);
        var panel = new SceneObject("Robot").AddComponent<UserInfo>();
        panel.displayType = seat;
        panel.SetState(eUSER_INFO_STATE.ROBOT, true);
        Assert.Equal(robot, voices.GetVoiceType(seat));
    }
}
