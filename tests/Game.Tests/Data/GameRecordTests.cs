/*
 * Checks how the game-side records turn server JSON, saved settings and launcher arguments into
 * usable values. Parsers are called on a fresh record or through GameData, often several times in
 * a row, to show what a second answer replaces and what it leaves alone. Times are computed from
 * the fixed clock of the base class, 13:00:00 on 18 December 2026, and settings go to its
 * in-memory store. The room entry tests depend on GameData.roomEnterInfo, which loading fills and
 * saving reads.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Data;

[Collection(GameDataCollection.Name)]
public class GameRecordTests : DataStoreTest
{
    [Fact]
    public void Check_menu_maps_target_names_to_service_names()
    {
        var game = new Definition.GameInfo();
        // Of the five different names, just two survive. The first Store wins over "두번째",
        // NotATarget is no move name, "5" is refused although enum parsing would accept a number,
        // and MyBag has a value that is not text.
        game.ParseCheckMenu(new JsonList
        {
            Json("""{"Store":"상점","Friend":"친구"}"""),
            Json("""{"Store":"두번째","NotATarget":"x","5":"number","MyBag":7}"""),
        });
        Assert.True(game.isTracking);
        Assert.Equal("상점", game.GetCheckMenu(pConst.Move.Store));
        Assert.Equal("친구", game.GetCheckMenu(pConst.Move.Friend));
        Assert.Null(game.GetCheckMenu(pConst.Move.Setting));
        Assert.Null(game.GetCheckMenu(pConst.Move.MyBag));
        Assert.Equal(2, game.checkMenuInfo!.Count);

        // Each call starts over: tracking is on unless EventTracking says "1", and the earlier
        // menu entries are gone. EventTracking itself is not stored as a menu entry.
        game.ParseCheckMenu(new JsonList { Json("""{"EventTracking":"1"}""") });
        Assert.False(game.isTracking);
        Assert.Empty(game.checkMenuInfo);

        game.ParseCheckMenu(null);
        Assert.True(game.isTracking);
    }

    [Fact]
    public void Time_bonus_lottery_sets_its_active_time_from_the_clock()
    {
        var game = new Definition.GameInfo();
        // -1 means that no time bonus is known, as distinct from 0 seconds remaining.
        Assert.Equal(-1, game.unlimitLotteryRemainingTime);
        game.SetTimeBonusInfo(Json("""{"remaining_time":90,"max_desc":"최대"}"""));
        // The answer carries only a duration, so the end time is the clock plus 90 seconds,
        // 13:01:30.
        Assert.Equal((90, Now.AddSeconds(90), "최대"), (game.unlimitLotteryRemainingTime, game.unlimitLotteryActiveTime, game.unlimitLotteryMaxReward));
        game.SetTimeBonusInfo(null);
        Assert.Equal((-1, Now, ""), (game.unlimitLotteryRemainingTime, game.unlimitLotteryActiveTime, game.unlimitLotteryMaxReward));

        game.SetJoinQuilnInfo(Json("""{"reward_message":"가입","is_able":true}"""));
        Assert.Equal(("가입", true), (game.changeJoinReward, game.isChangeJoin));
    }

    /// <summary>
    /// Channels 1 and 100 both give DUNRO, so a number below one hundred still has a game type,
    /// while 350 and 401 fall to different games.
    /// </summary>
    [Theory]
    [InlineData(350, eGAME_TYPE.MATGO)]
    [InlineData(100, eGAME_TYPE.DUNRO)]
    [InlineData(1, eGAME_TYPE.DUNRO)]
    [InlineData(401, eGAME_TYPE.GOSTOP)]
    public void Game_type_of_an_attached_rooms_channel(int channel, eGAME_TYPE type) =>
        Assert.Equal(type, Definition.CategoryInfo.GameTypeOfChannel(channel));

    [Fact]
    public void Beginner_event_level_ignores_values_above_ten()
    {
        var record = GameData.gameInfoFromInGame;
        record.LevelForBeginnerLevelEvnet = 10;
        // Setting 11 raises no error; the stored 10 simply remains.
        record.LevelForBeginnerLevelEvnet = 11;
        Assert.Equal(10, record.LevelForBeginnerLevelEvnet);

        record.isLevelUp = true;
        record.InitBeginnerLevelEvent();
        Assert.Equal((false, 0), (record.isLevelUp, record.LevelForBeginnerLevelEvnet));
    }

    [Fact]
    public void Room_entry_validation_repairs_each_field_in_place()
    {
        // Speed 7 and block value -1 lie outside their enums and are reset, while the valid DAEBAK
        // mode and minimum of 5 must come through untouched.
        var entry = new Definition.RoomEnterInfo
        {
            gameSpeed = (eGAMESPEED)7, blockEatAndRun = (eBLOCKEATANDRUN)(-1), gameMode = eGAMEMODE.DAEBAK, roomMinMoney = 5,
        };
        // IsValid has a side effect: false means that something was wrong and has now been
        // replaced, which is why the second call on the same record returns true.
        Assert.False(entry.IsValid());
        Assert.Equal((eGAMESPEED.NORMAL, eBLOCKEATANDRUN.NONE, eGAMEMODE.DAEBAK, 5L),
            (entry.gameSpeed, entry.blockEatAndRun, entry.gameMode, entry.roomMinMoney));
        Assert.True(entry.IsValid());

        entry.roomMinMoney = -1;
        entry.gameMode = (eGAMEMODE)3;
        Assert.False(entry.IsValid());
        // A negative minimum becomes 0 and an undefined mode becomes NORMAL, whereas loading
        // without saved values starts from DAEBAK.
        Assert.Equal((0L, eGAMEMODE.NORMAL), (entry.roomMinMoney, entry.gameMode));
        Assert.Equal("RoomEnterInfo. cid: 0 minmoney: 0 GS: NORMAL BEAR: NONE GM: NORMAL", entry.ToString());
    }

    [Theory]
    [InlineData(eGAME_TYPE.DUNRO, "_VQ")]
    [InlineData(eGAME_TYPE.MATGO, "_MG")]
    [InlineData(eGAME_TYPE.GOSTOP, "_GO")]
    public void Room_entry_options_are_saved_and_loaded_per_game_type(eGAME_TYPE type, string suffix)
    {
        // Nothing has been saved yet, so this load shows the defaults for each game type.
        Definition.RoomEnterInfo.LoadFromUserDeault(type);
        var entry = GameData.roomEnterInfo;
        Assert.Equal((0, eGAMESPEED.NORMAL, eBLOCKEATANDRUN.NONE, eGAMEMODE.DAEBAK, 0L),
            (entry.categoryId, entry.gameSpeed, entry.blockEatAndRun, entry.gameMode, entry.roomMinMoney));

        entry.categoryId = 305;
        entry.gameSpeed = eGAMESPEED.FAST;
        entry.blockEatAndRun = eBLOCKEATANDRUN.TEN;
        entry.gameMode = eGAMEMODE.NORMAL;
        entry.roomMinMoney = 500000;
        Definition.RoomEnterInfo.SaveToUserDefault(type);
        // Five values are written, but the store is flushed once at the end.
        Assert.Equal(1, Settings.SaveCount);
        Assert.Equal(5, Settings.Keys.Count(k => k.Contains(suffix + "_", StringComparison.Ordinal)));

        // Dropping the record forces the next load to build it from the settings, so the text
        // below cannot come from the values still in memory.
        GameData.roomEnterInfo = null;
        Definition.RoomEnterInfo.LoadFromUserDeault(type);
        Assert.Equal("RoomEnterInfo. cid: 305 minmoney: 500000 GS: FAST BEAR: TEN GM: NORMAL", GameData.roomEnterInfo.ToString());
    }

    [Fact]
    public void Room_entry_of_a_game_without_keys_and_the_channel_only_save()
    {
        GameData.roomEnterInfo.categoryId = 7;
        // SUDDA has no keys: loading leaves the current record alone and saving writes nothing,
        // where a default load would have reset category 7.
        Definition.RoomEnterInfo.LoadFromUserDeault(eGAME_TYPE.SUDDA);
        Definition.RoomEnterInfo.SaveToUserDefault(eGAME_TYPE.SUDDA);
        Assert.Equal(7, GameData.roomEnterInfo.categoryId);
        Assert.Empty(Settings.Keys);

        Definition.RoomEnterInfo.SaveToUserDefaultCID(eGAME_TYPE.MATGO);
        // The trailing 0 is the crt_dt of a default player. The channel-only save writes its key
        // but does not flush, so the caller has to save the settings for it to last.
        Assert.Equal(new[] { "ROOM_ENTER_CID_MG_0" }, Settings.Keys);
        Assert.Equal(0, Settings.SaveCount);
    }

    [Fact]
    public void Money_block_reads_its_object_and_keeps_defaults_without_it()
    {
        var block = new Definition.DMoneyInfo();
        // An answer without the block, or with text in its place, leaves the defaults of 3, 24 and
        // 3 as they were.
        block.ParseJson(Json("""{"other":1}"""));
        block.ParseJson(Json("""{"block_by_delta_money_pop_info":"not an object"}"""));
        Assert.Equal((3L, 24L, 3L), (block.maxChangeCnt, block.playTimeLimit, block.userPlayTime));

        block.ParseJson(Json("""
            {"block_by_delta_money_pop_info":{"is_show_pop":true,"today_block_by_delta_money":"Y","game_delta_money":-5,
              "today_delta_money":-7,"today_delta_name":"n","current_grade_money":9,"block_end_date":"d","remain_time":60,
              "dmoney_change_cnt":1,"show_play_time_pop":true,"play_time_limit":5,"user_play_time":6,
              "play_time_block_end_date":"e","play_time_remain_time":61,"buy_amount_limit":100,"user_buy_amount":50}}
            """));
        Assert.True(block.isShowPop && block.showPlayTimePop);
        // maxChangeCnt stays at its default of 3, since "dmoney_change_cnt" fills the separate
        // dmoneyChangeCnt.
        Assert.Equal((3L, 5L, 6L, 61L, 100L, 50L), (block.maxChangeCnt, block.playTimeLimit, block.userPlayTime,
            block.playTimeRemainTime, block.buyAmountLimit, block.userBuyAmount));
        // The text covers the money block only; the play-time and purchase fields are absent from
        // it.
        Assert.Equal("DMoneyInfo.\ntodayBlockByDeltaMoney: Y\ngameDeltaMoney: -5\ntodayDeltaMoney: -7\ntodayDeltaName: n\n" +
                     "currentGradeMoney: 9\nblockEndDate: d\nremainTime: 60\ndmoneyChangeCnt: 1\n", block.ToString());
    }

    [Fact]
    public void The_sample_money_block_parses_back()
    {
        var answer = new JsonDictionary();
        Definition.DMoneyInfo.InjectSelfcareBlock(answer, 2, 3600, 0);
        var block = new Definition.DMoneyInfo();
        block.ParseJson(answer);
        // The end date is formatted from the fixed clock: 13:00 plus 3600 seconds is 14:00.
        // Passing 0 as the last argument leaves the play-time popup off.
        Assert.Equal((true, 2L, 3600L, "2026년 12월 18일 14:00"), (block.isShowPop, block.dmoneyChangeCnt, block.remainTime, block.blockEndDate));
        Assert.False(block.showPlayTimePop);
    }

    [Fact]
    public void Direct_scene_move_needs_a_caller_and_forgets_it_after_moving()
    {
        var pending = GameData.doesNotRuntimeReset;
        Assert.False(pending.IsDirectSceneMove());

        // A caller alone is not enough: the move name must also be known, or no direct move is
        // pending.
        pending.SetFromPayload(Json("""{"from":"partner","mv":"NotAMove"}"""));
        Assert.False(pending.IsDirectSceneMove());

        pending.SetFromPayload(Json("""{"from":"partner","mv":"Store"}"""));
        Assert.True(pending.IsDirectSceneMove());
        pending.DirectSceneMove();
        Assert.Equal(new[] { "ChangeScene(Store)" }, TestServices.Moves.Calls);
        // Moving clears the caller and returns the target to Channel, so the same request is not
        // carried out twice.
        Assert.Equal(("", pConst.Move.Channel), (pending.thirdPartyName, pending.directMove));
    }

    [Fact]
    public void Launcher_arguments_and_alarm_payload()
    {
        var args = new Definition.ArgsInfo();
        args.ApplyLauncherArguments(new Dictionary<string, string> { ["wmrx"] = "w", ["env"] = "RDY", ["usn"] = "12" });
        // An argument that was not passed keeps its default, here "1000" for QvsCode.
        Assert.Equal(("w", "RDY", "12", "1000"), (args.WmrxTokenForPC, args.EnvInfo, args.USNForPC, args.QvsCode));

        var alarm = new Definition.AlarmInfo();
        // The text before "|" becomes the alarm type, and the JSON follows it.
        alarm.SetPayload("from|{\"a\":1}");
        Assert.Equal("from", alarm.alarmType);
    }

    [Fact]
    public void Gateway_entries_become_server_descriptions()
    {
        var fresh = new ServerInfo();
        // A server built without gateway data counts as a recovery server, which is what Choose
        // hands back below for an unknown name.
        Assert.Equal((20001, 1, true, ""), (fresh.Port, fresh.Hosts.Length, fresh.Recovery, fresh.BundlePath));

        var servers = ServerInfo.ParseGatewayList(new JsonList
        {
            Json("""{"ServerName":"live","Domain":"http://api","Port":21000,"IP1":"10.0.0.1","IP2":""}"""),
            Json("""{"ServerName":"live","Domain":"http://other","Port":1,"IP1":"x","IP2":"y"}"""),
            Json("""{"ServerName":"two","Domain":"d","Port":2,"IP1":"a","IP2":"b"}"""),
        });
        var live = servers["live"];
        Assert.Equal(("http://api", 21000, false), (live.Domain, live.Port, live.Recovery));
        Assert.Equal(new[] { "10.0.0.1" }, live.Hosts);
        Assert.Equal(new[] { "a", "b" }, servers["two"].Hosts);
        Assert.True(ServerInfo.Choose(servers, "missing").Recovery);
        Assert.Same(live, ServerInfo.Choose(servers, "live"));
    }
}
