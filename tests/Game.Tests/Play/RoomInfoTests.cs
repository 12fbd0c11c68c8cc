/*
 * Sends room information messages to a seated or bare table and checks the title, stake, icons,
 * sounds and state that follow. Info wraps the room data in the server's message, Feed encodes and
 * delivers it, and a Frame lets the table act on it before anything is read. A message carries
 * just the fields a test sets, and the table merges them into what it already knows, which is why
 * several tests send a second, smaller message. The tests on pausing and on the sound bank also
 * read what was sent to the server or asked of the content.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

public sealed class RoomInfoTests : TableTest
{
    private static SC_Request Info(thRoomData data, bool? attached = null)
    {
        var info = new SC_NotifyRoomInfo { Roomdata = data };
        // Written only when a value is given, so the null row tests a message without the field,
        // which must behave like false.
        if (attached is { } a) info.Isattached = a;
        return new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = info };
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_stake_updates_the_title_and_shows_the_room_box_unless_re_attached(bool? attached, bool box)
    {
        Feed(Info(new thRoomData { Gametype = eGAME_TYPE.MATGO, Labelname = "일반", Moneyperpoint = 100 }, attached));
        Frame();
        Assert.Contains("SetRoomInfo(맞고 / 일반 / 점100냥, False)", UI.Calls);
        Assert.Contains("SetMoneyPerPoint(100, False, False)", UI.Calls);
        // The box repeats the title's text, so a change to the title format has to be made in both
        // expected strings.
        Assert.Equal(box, UI.Calls.Contains("ShowRoomInfoNoti(맞고 / 일반 / 점100냥, False)"));
        Assert.Equal(attached == true, Scene.IsAttached);
    }

    [Theory]
    [InlineData(eSUPERDEAL_CARD.NEXT_2TIMES, true)]
    [InlineData(eSUPERDEAL_CARD.BONUS_PLUS3, true)]
    [InlineData(eSUPERDEAL_CARD.CHANGE_SUN, false)]
    [InlineData(eSUPERDEAL_CARD.REJECT, false)]
    public void Only_the_multiplying_super_deals_show_their_icon(eSUPERDEAL_CARD card, bool icon)
    {
        Feed(Info(new thRoomData { Superdeal = card }));
        Frame();
        var bg = BackgroundLayer.Instance!;
        Assert.Equal(icon, bg.superDealIcon!.SceneObject.ActiveSelf);
        // The two share one place in the background: exactly one of them is active, whichever card
        // arrives.
        Assert.Equal(!icon, bg.biContainer!.ActiveSelf);
    }

    [Theory]
    [InlineData(120, true)]
    [InlineData(80, false)]
    public void A_new_block_setting_resets_the_count_so_only_a_higher_count_shows_the_reset(int count, bool reset)
    {
        Feed(Info(new thRoomData { Blockeatandrun = eBLOCKEATANDRUN.TEN, Blockeatandruncount = count }));
        Frame();
        // Both counts are stored and passed to the UI; the reset display alone depends on the
        // height, 120 showing it and 80 not.
        Assert.Equal(reset, UI.Calls.Contains("ShowBlockEatAndRunReset"));
        Assert.Equal(count, Scene.GetBlockEatAndRunCount);
        Assert.Contains($"SetBlockEatAndRunCount({count})", UI.Calls);
    }

    [Fact]
    public void Room_settings_accumulate_and_a_double_up_multiplies_the_stake()
    {
        Feed(Info(new thRoomData { Gametype = eGAME_TYPE.MATGO, Labelname = "고수", Moneyperpoint = 5000, Usemarble = true }));
        // This message names neither stake nor label, so both must survive from the first. The
        // stored stake stays 5000 and the factor is applied for display: 5000 * 4 = 20000, written
        // as 2만 in the title.
        Feed(Info(new thRoomData { Doubleupmulti = 4 }));
        Frame();
        Assert.Equal((5000L, true, "고수"), (Scene.moneyPerPoint, Scene.useMarble, Scene.lastRoomData.Labelname));
        Assert.Contains("SetMoneyPerPoint(20000, True, True)", UI.Calls);
        Assert.Contains("SfxDoubleupPoint", Audio.Calls);
        Assert.Equal("맞고 / 고수 / 점2만개", Scene.GetRoomInfoTitle(true, 4));
        Assert.Equal("구슬", Scene.getCurrencyName);
    }

    /// <summary>
    /// Two conditions must hold together: the entry asked for ALL and the room turned out FAST.
    /// Each of the other rows breaks one of them.
    /// </summary>
    [Theory]
    [InlineData(eGAMESPEED.ALL, eGAMESPEED.FAST, true)]
    [InlineData(eGAMESPEED.ALL, eGAMESPEED.NORMAL, false)]
    [InlineData(eGAMESPEED.FAST, eGAMESPEED.FAST, false)]
    public void Play_on_speed_asks_only_when_the_entry_left_the_speed_open(eGAMESPEED chosen, eGAMESPEED room, bool playOn)
    {
        // Set before the message is fed, because the room's speed is compared with the entry's
        // choice when it arrives.
        GameData.roomEnterInfo.gameSpeed = chosen;
        Feed(Info(new thRoomData { Gamespeed = room }));
        Frame();
        Assert.Equal(playOn, Scene.IsPlayOnSpeed);
    }

    [Fact]
    public void Pausing_mid_hand_turns_auto_play_on_and_resuming_tells_the_server_only()
    {
        // An exit that is not free marks the hand as running; pausing must then switch to auto
        // play rather than leave the room, hence the check on ReqLeaveRoom below.
        Feed(new SC_Request { Type = eSC_TYPE.ExitAllow, Exitallow = new SC_ExitAllow { Free = false } });
        Frame();
        Scene.OnPause();
        Assert.True(Auto.isAutoPlay);
        Scene.OnResume();
        Assert.Equal(new[] { true, false }, SentOf(eCS_TYPE.SetAutoPlay).Select(a => a.Setautoplay!.Isauto));
        // Resuming sends false to the server but leaves the local flag on, so the two differ at
        // this point.
        Assert.True(Auto.isAutoPlay);
        Assert.Contains("AllStop", Audio.Calls);
        Assert.DoesNotContain("ReqLeaveRoom", Platform.Calls);
    }

    private static UiAddressablesStandIn Content => (UiAddressablesStandIn)UiServices.Addressables;

    /// <summary>
    /// The store picks the prefix, PC for QUILN_STORE and none for GOOGLE_PLAY, and the game picks
    /// the rest. DUNRO and SUDDA share the Dunro bank.
    /// </summary>
    [Theory]
    [InlineData(eGAME_TYPE.MATGO, "PCMatgoAudioClips", eSTORE_TYPE.QUILN_STORE)]
    [InlineData(eGAME_TYPE.GOSTOP, "PCGostopAudioClips", eSTORE_TYPE.QUILN_STORE)]
    [InlineData(eGAME_TYPE.DUNRO, "PCDunroAudioClips", eSTORE_TYPE.QUILN_STORE)]
    [InlineData(eGAME_TYPE.MATGO, "MatgoAudioClips", eSTORE_TYPE.GOOGLE_PLAY)]
    [InlineData(eGAME_TYPE.GOSTOP, "GostopAudioClips", eSTORE_TYPE.GOOGLE_PLAY)]
    [InlineData(eGAME_TYPE.SUDDA, "DunroAudioClips", eSTORE_TYPE.GOOGLE_PLAY)]
    public void Room_information_makes_the_games_sound_bank_once(eGAME_TYPE game, string key, eSTORE_TYPE store)
    {
        QTL_Environment_0.Instance.storeType = store;
        try
        {
            MakesTheBankOnce(game, key);
        }
        finally
        {
            // The store type sits on a shared instance, so it is put back even when an assertion
            // fails; the test without a bank relies on this value for its PC key.
            QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        }
    }

    private void MakesTheBankOnce(eGAME_TYPE game, string key)
    {
        // The template must exist before the first message, or no bank is made. The second message
        // changes the stake alone, and the single recorded call proves that the existing bank was
        // kept.
        Resources.RegisterTemplate(key, () => TableAudioBanks.BuildSoundBank(key));
        Feed(Info(new thRoomData { Gametype = game }));
        Frame();
        Feed(Info(new thRoomData { Moneyperpoint = 100 }));
        Frame();
        Assert.NotNull(Scene.MatgoAudioClipsInstance);
        Assert.NotNull(MatgoAudioClips.SfxGameClear);
        Assert.Equal(new[] { $"InstantiateSync({key})" }, Content.Calls);
    }

    [Fact]
    public void Without_a_bank_in_the_content_the_table_stays_quiet_and_tries_again_next_time()
    {
        Feed(Info(new thRoomData { Gametype = eGAME_TYPE.MATGO }));
        Frame();
        Assert.Null(Scene.MatgoAudioClipsInstance);
        Assert.Null(MatgoAudioClips.SfxGameClear);
        Assert.Empty(Content.Calls); // nothing asked of the content, so no error popup either
        Assert.Empty(ReSyncReasons);

        Resources.RegisterTemplate("PCMatgoAudioClips", () => { var o = new SceneObject("Bank"); o.AddComponent<MatgoAudioClips>(); return o; });
        // No game type is given here: the retry has to use the MATGO remembered from the first
        // message.
        Feed(Info(new thRoomData { Moneyperpoint = 100 }));
        Frame();
        Assert.NotNull(Scene.MatgoAudioClipsInstance);
    }

    [Fact]
    public void A_marble_room_shows_the_players_marble_counter_and_the_count_fills_it()
    {
        SeatPlayers();
        var my = Seats.GetUserInfo(eDISPLAY_TYPE.MY)!;
        Assert.False(my.enableMarble);
        Assert.Null(Seats.GetUserInfo(eDISPLAY_TYPE.NEXT)!.marbleCounter);
        Feed(Info(new thRoomData { Marblereward = true }));
        Frame();
        Assert.True(my.enableMarble);

        var user = SampleHand.User(SampleHand.Me, "나", 1000);
        // The same message object is changed and fed again further down. That works because Feed
        // encodes it to bytes on each call, so the first delivery keeps its 4.
        user.Userinfo!.Userdata!.Marble_count = 4;
        Feed(user);
        Frame();
        // Four marbles raise one notice without filling the counter; the fifth makes it full.
        Assert.Equal((4, 1, false), (my.marbleCounter!.count, my.marbleCounter.notices, my.marbleCounter.isFull));
        user.Userinfo.Userdata.Marble_count = 5;
        Feed(user);
        Frame();
        Assert.True(my.marbleCounter.isFull);
        Assert.Contains("SfxGuseulGet", Audio.Calls);
        Assert.All(my.marbleCounter.icons, i => Assert.Equal(MarbleCounter.Full, i.Color));

        // An explicit false must switch the counter off again, unlike a field left out, which
        // keeps the earlier setting.
        Feed(Info(new thRoomData { Marblereward = false }));
        Frame();
        Assert.False(my.enableMarble);
    }
}
