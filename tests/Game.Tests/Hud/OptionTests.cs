/*
 * Checks the in-game options, from opening them by the info button to what closing them stores in
 * UserDefault and sends to the room as SetRoom. Tests change settings by tapping texts or calling
 * the popup's handlers, then close the panel and look at both results. The store type chooses the
 * layout: the PC panel is the default, and Phone, called before the table is seated, gives the
 * sliding panel with voice arrows and a vibration row. Only settings that differ at closing are
 * sent.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Hud;

/// <summary>The in-game options reached from the info button, and the two-way switch they are made of.</summary>
public sealed class OptionTests : HudTest
{
    private static OptionPopup Popup => OptionLayer.Instance!.Popup!;
    /// <summary>
    /// The messages are gathered anew at each read, so the array holds what has been sent up to
    /// that moment.
    /// </summary>
    private CS_SetRoom[] SetRooms => SentOf(eCS_TYPE.SetRoom).Select(a => a.Setroom!).ToArray();

    private void Phone() => QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;

    private void OpenOptions()
    {
        TapText("옵션");
        // Half a second lets the phone panel finish sliding in before a test uses it.
        Run(0.5f);
    }

    public override void Dispose()
    {
        // The environment instance outlives the test, so a store type left on the phone would
        // change the layout in tests that run later.
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        base.Dispose();
    }

    /// <summary>
    /// The range is the distance of either rest position from the middle: with 55 the knob stands
    /// at -55 when active and at 55 when not.
    /// </summary>
    [Theory]
    [InlineData(eGAME_TYPE.MATGO, false, 55)]
    [InlineData(eGAME_TYPE.MATGO, true, 44)]
    [InlineData(eGAME_TYPE.GOSTOP, false, 45)]
    [InlineData(eGAME_TYPE.GOSTOP, true, 36)]
    public void The_switch_jumps_the_first_time_and_then_slides_its_range(eGAME_TYPE game, bool pc, float range)
    {
        if (!pc) Phone();
        Scene.GameType = game;
        var o = new SceneObject("Knob", ui: true);
        var left = new SceneObject("L", ui: true).AddComponent<Text>();
        var knob = o.AddComponent<OptionButtonBG>();
        knob.leftText = left;
        knob.active = true;
        // No time has passed since active was set, so the first setting must place the knob at
        // once instead of sliding it.
        Assert.Equal(new Vector3(-range, -0.5f, 0), o.Transform.LocalPosition);
        var active = game == eGAME_TYPE.GOSTOP ? OptionButtonBG.GostopActive : OptionButtonBG.MatgoActive;
        Assert.Equal(active, left.Color);

        knob.active = false;
        Run(0.1f);
        // A tenth of a second in, the knob is between its two ends, and the label keeps the active
        // colour until the slide is over.
        Assert.InRange(o.Transform.LocalPosition.X, -range + 1, range + 10);
        Assert.Equal(active, left.Color);
        Run(0.2f);
        Assert.Equal(range, o.Transform.LocalPosition.X, 2);
        Assert.Equal(game == eGAME_TYPE.GOSTOP ? OptionButtonBG.GostopInActive : OptionButtonBG.MatgoInActive, left.Color);
    }

    [Fact]
    public void The_info_button_opens_the_options_with_the_rooms_lines_and_a_second_tap_closes_them_saving()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        OpenOptions();
        Assert.True(OptionLayer.Instance!.IsOpen);
        Assert.Contains(Scene.GetRoomInfoTitle(false, 1), Texts);
        Assert.Contains("\"상대의 소지머니를 모두 획득 가능\"", Texts);
        Assert.Contains("배경음악", Texts);
        // The PC panel: voices by toggles and an on/off switch, no vibration row.
        Assert.Contains("여자2", Texts);
        Assert.DoesNotContain("진동", Texts);
        // Only the toggle of the first voice carries its mark, as no other voice has been chosen
        // yet.
        Assert.Equal([true, false, false, false, false, false], Popup.voiceToggleList.Select(t => t.Graphic!.Enabled));

        TapText("느리게");
        TapText("옵션");
        Assert.False(OptionLayer.Instance.IsOpen);
        Assert.DoesNotContain("배경음악", Texts);
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.SPEED));
        var set = Assert.Single(SetRooms);
        // The __isset flags tell which fields the message really carries. Only the speed was
        // changed, so only its flag may be set.
        Assert.Equal((true, false, false, false, false), (set.__isset.isFastSpeed, set.IsFastSpeed, set.__isset.isBGMOn, set.__isset.isEFFECTOn, set.__isset.voiceType));
        Assert.Equal(SampleHand.Me, set.Gsn);
    }

    [Fact]
    public void Only_vibration_changed_is_stored_and_tells_the_room_nothing()
    {
        Phone();
        SeatIn(eLABEL_TYPE.NORMAL);
        OpenOptions();
        Assert.Contains("진동", Texts);
        Popup.OnClickVibration();
        Popup.OnClickClose();
        Run(0.5f);
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.VIBRATION));
        // Vibration concerns the device alone, so closing stores it but sends no message.
        Assert.Empty(SetRooms);
        Assert.False(OptionLayer.Instance!.IsOpen);
    }

    [Fact]
    public void Music_turned_off_and_on_again_stores_and_sends_nothing_for_it()
    {
        Phone();
        SeatIn(eLABEL_TYPE.NORMAL);
        OpenOptions();
        Popup.OnClickSoundBGM();
        // The slide has to end before the label takes its inactive colour.
        Run(0.3f);
        Assert.Equal(OptionButtonBG.MatgoInActive, Popup.soundBGMOn!.buttonBG!.leftText!.Color);
        // This brings the music back to where it was on opening. What counts at closing is the
        // final value, not the number of taps, so only the effect sound is sent.
        Popup.OnClickSoundBGM();
        Popup.OnClickSoundEFFECT();
        Popup.OnClickClose();
        var set = Assert.Single(SetRooms);
        Assert.False(set.__isset.isBGMOn);
        Assert.Equal((true, false), (set.__isset.isEFFECTOn, set.IsEFFECTOn));
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.BGM));
    }

    [Fact]
    public void Voice_left_from_the_first_on_a_phone_is_off_and_closing_stores_voice_off_and_sends_it()
    {
        Phone();
        SeatIn(eLABEL_TYPE.NORMAL);
        OpenOptions();
        Assert.Contains("남자1", Texts);
        // Off lies one step before the first voice, so a single step back from 남자1 reaches it.
        TapText("<");
        Assert.Contains("끄기", Popup.voiceString!.Value);
        Popup.OnClickClose();
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.VOICE));
        Assert.Equal("off", Assert.Single(SetRooms).VoiceType);
    }

    [Fact]
    public void A_voice_change_on_a_phone_sends_its_name_and_the_players_seat_speaks_it_at_once()
    {
        Phone();
        SeatIn(eLABEL_TYPE.NORMAL);
        OpenOptions();
        TapText(">");
        TapText(">");
        // Two steps forward from 남자1 arrive here. The panel shows the Korean label, while the room
        // is sent the name female.
        Assert.Equal("여자1", Popup.voiceString!.Value);
        TapText("닫기");
        Assert.Equal("female", Assert.Single(SetRooms).VoiceType);
        // The seat uses the new voice right after closing, with no answer from the room fed in
        // between.
        Assert.Equal(eMG_VOICE_TYPE.FEMALE, MatgoVoiceClips.Instance!.GetVoiceType(eDISPLAY_TYPE.MY));
        Assert.Equal(eMG_VOICE_TYPE.FEMALE, VoiceHelper.LoadUserDefault());
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.VOICE));
    }

    [Fact]
    public void On_a_phone_the_panel_slides_in_from_its_origin_and_out_again()
    {
        Phone();
        SeatIn(eLABEL_TYPE.NORMAL);
        TapText("옵션");
        var panel = Popup.containerObj!.Transform;
        Assert.Equal(-490, Popup.offsetX);
        Assert.True(panel.LocalPosition.X < -150, $"at {panel.LocalPosition.X} three frames into the slide");
        Run(0.5f);
        // The panel has travelled from its origin at -490 to its rest position at -2.
        Assert.Equal(-2, panel.LocalPosition.X, 1);
        Popup.OnClickSpeed();
        Popup.OnClickClose();
        // The popup counts as open until the slide out has ended, although the changes were
        // already sent when closing began.
        Assert.True(OptionLayer.Instance!.IsOpen);
        // The info button during the slide out tells the room nothing twice.
        Run(0.1f);
        TapText("옵션");
        Assert.Single(SetRooms);
        Run(0.5f);
        Assert.Equal(-490, panel.LocalPosition.X, 1);
        Assert.False(OptionLayer.Instance.IsOpen);
    }

    /// <summary>
    /// The origin moves further left as the screen widens, from -490 to -613, but the widest ratio
    /// here, 2.45, is back at -490.
    /// </summary>
    [Theory]
    [InlineData(1.78f, -490)]
    [InlineData(2.0f, -518)]
    [InlineData(2.1f, -546)]
    [InlineData(2.35f, -613)]
    [InlineData(2.45f, -490)]
    public void The_slide_origin_follows_the_screen_ratio(float ratio, int origin) => Assert.Equal(origin, OptionPopup.SlideOrigin(ratio));

    /// <summary>
    /// The limit is passed in, while the label and the marble setting are read from the scene. With
    /// no limit set, a HOGU room has a sentence of its own, and in a NORMAL room marbles replace 머니
    /// with 구슬.
    /// </summary>
    [Theory]
    [InlineData(true, eLABEL_TYPE.NORMAL, false, "\"자신의 소지머니까지 획득 가능\"")]
    [InlineData(false, eLABEL_TYPE.HOGU, false, "\"획득머니 제한 없음\"")]
    [InlineData(false, eLABEL_TYPE.NORMAL, true, "\"상대의 소지구슬을 모두 획득 가능\"")]
    [InlineData(false, eLABEL_TYPE.NORMAL, false, "\"상대의 소지머니를 모두 획득 가능\"")]
    public void The_win_limit_sentence_follows_the_room(bool limit, eLABEL_TYPE label, bool marble, string text)
    {
        SeatIn(label, marble: marble);
        Assert.Equal(text, OptionPopup.LimitText(limit, Scene));
    }

    [Fact]
    public void The_result_closes_open_options_with_saving()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        OpenOptions();
        TapText("느리게");
        // An empty result is enough, since its arrival alone has to close and save the options.
        Feed(new SC_Request { Type = eSC_TYPE.ReqResult, Reqresult = new SC_ReqResult() });
        Run(0.3f);
        Assert.False(OptionLayer.Instance!.IsOpen);
        Assert.Single(SetRooms);
    }

    [Fact]
    public void On_the_pc_a_voice_toggle_chooses_the_voice_and_the_switch_turns_every_voice_off()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        OpenOptions();
        TapText("뷔시");
        TapText("닫기");
        Assert.Equal("vushi", SetRooms.Single().VoiceType);
        Assert.Equal(eMG_VOICE_TYPE.VUSHI, MatgoVoiceClips.Instance!.GetVoiceType(eDISPLAY_TYPE.MY));

        OpenOptions();
        // The toggles are indexed by the number of the voice type. After reopening, the voice
        // chosen before must be the one that is on.
        Assert.True(Popup.voiceToggleList[(int)eMG_VOICE_TYPE.VUSHI].IsOn);
        Popup.OnClickVoiceOnOff();
        // Switching the voice off locks the toggles, so no voice can be picked while it is off.
        Assert.All(Popup.voiceToggleList, t => Assert.False(t.Interactable));
        TapText("닫기");
        // The first closing already sent vushi, so the message of this closing is the last one.
        Assert.Equal("off", SetRooms.Last().VoiceType);
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.VOICE));
        // The chosen voice and the on/off setting are stored apart: VUSHI is kept while the voice
        // is off.
        Assert.Equal(eMG_VOICE_TYPE.VUSHI, VoiceHelper.LoadUserDefault());
    }

    [Fact]
    public void On_the_pc_the_emoticon_button_closes_open_options_with_saving()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        OpenOptions();
        TapText("느리게");
        TapText("이모티콘");
        // The emoticon panel takes the place of the options, which must save the changed speed
        // just as an ordinary closing does.
        Assert.False(OptionLayer.Instance!.IsOpen);
        Assert.Single(SetRooms);
        Assert.True(EmoticonLayer.Instance!.IsOpen);
    }
}
