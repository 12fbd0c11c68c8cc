using System.Globalization;
using System.Text;
using System.Text.Json;
using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Loading;

/// <summary>
/// The texts the loading scene hands the platform with a room request: the player's user info, the
/// room option (a game prefix and a JSON object) and the search condition of a random or chosen join.
/// Key order is part of the format.
/// </summary>
public static class LoadingRequestTexts
{
    private static CultureInfo Inv => CultureInfo.InvariantCulture;

    /// <summary>The player's profile and settings, in the order the room reads them; the PC edition adds its launcher's values.</summary>
    public static string UserInfo(int slot, bool portrait)
    {
        var user = GameData.userInfo;
        return Json(w =>
        {
            w.WriteString("nickname", user.nickName);
            w.WriteString("nicknameFull", user.nickNameFull);
            w.WriteString("url", user.profileUrl);
            w.WriteString("voice", VoiceHelper.ToString(VoiceHelper.LoadUserDefault()));
            w.WriteString("orient", portrait ? "port" : "land");
            w.WriteString("ccode", user.countryCode);
            w.WriteString("storetype", QTL_Environment.Instance.GetStoreString());
            w.WriteNumber("slot", slot);
            w.WriteBoolean("bgmon", UserDefault.GetBool(UserDefault.eKEY_BOOL.BGM));
            w.WriteBoolean("effecton", UserDefault.GetBool(UserDefault.eKEY_BOOL.EFFECT));
            w.WriteBoolean("speed", UserDefault.GetBool(UserDefault.eKEY_BOOL.SPEED));
            w.WriteString("hci", user.hci);
            if (!QTL_Environment.Instance.isQuilnStorePC) return;
            var args = GameData.argsInfo;
            w.WriteString("mac1", args.MAC1ForPC);
            w.WriteString("mac2", args.MAC2ForPC);
            w.WriteString("ipaddr", args.IPaddrForPC);
        });
    }

    /// <summary>"matgo" for the two-player games and GOSTOP, right-aligned in five, then "_" and the slot in two digits.</summary>
    public static string RoomOptionPrefix(eGAME_TYPE gameType, int slot)
    {
        var label = gameType is eGAME_TYPE.DUNRO or eGAME_TYPE.MATGO or eGAME_TYPE.GOSTOP ? "matgo" : "";
        return string.Format(Inv, "{0,5}_{1:00}", label, slot);
    }

    /// <summary>The option object with only the channel (plain entry, friend channel, hogu robot).</summary>
    public static string ChannelOption(eGAME_TYPE gameType, int slot, int cid) =>
        RoomOptionPrefix(gameType, slot) + Json(w => w.WriteNumber(LoadingScene.Const.dROOMOPTION_CATEGORYID, cid));

    /// <summary>The option object of a made or searched room: stake, stake position, speed and block, or stake, speed and mode for GOSTOP.</summary>
    public static string RoomOption(eGAME_TYPE gameType, int slot, int cid, Definition.RoomEnterInfo options) =>
        RoomOptionPrefix(gameType, slot) + Json(w =>
        {
            w.WriteNumber(LoadingScene.Const.dROOMOPTION_CATEGORYID, cid);
            switch (gameType)
            {
                case eGAME_TYPE.DUNRO or eGAME_TYPE.MATGO:
                    w.WriteNumber(LoadingScene.Const.dROOMOPTION_ROOMMINMONEY, options.roomMinMoney);
                    w.WriteNumber(LoadingScene.Const.dROOMOPTION_ROOMMINMONEYINDEX, RoomEnterPopup.GetRoomEnterMinMoneyIndex(OutGameFeatures.Lobby.SelectedGame, cid, options.roomMinMoney));
                    w.WriteNumber(LoadingScene.Const.dROOMOPTION_GAMESPEED, (int)options.gameSpeed);
                    w.WriteNumber(LoadingScene.Const.dROOMOPTION_BLOCKEATANDRUN, (int)options.blockEatAndRun);
                    break;
                case eGAME_TYPE.GOSTOP:
                    w.WriteNumber(LoadingScene.Const.dROOMOPTION_ROOMMINMONEY, options.roomMinMoney);
                    w.WriteNumber(LoadingScene.Const.dROOMOPTION_GAMESPEED, (int)options.gameSpeed);
                    w.WriteNumber(LoadingScene.Const.dROOMOPTION_GAMEMODE, (int)options.gameMode);
                    break;
            }
        });

    /// <summary>The search of a plain channel entry: any room of the channel.</summary>
    public static string RandomSearch(eGAME_TYPE gameType, int cid, long money, int slot)
    {
        var gostop = gameType == eGAME_TYPE.GOSTOP;
        return string.Format(Inv, "ver2|type={0}|category_id={1}|users={2}|money={3}|slot={4}",
            gostop ? "gs_random" : "mg_random", cid, gostop ? 2 : 1, money, slot);
    }

    /// <summary>The search of a room join by its options; the stake goes out whole, never cut to 32 bits.</summary>
    public static string ChoiceSearch(eGAME_TYPE gameType, int cid, long money, int slot, Definition.RoomEnterInfo options) => gameType switch
    {
        eGAME_TYPE.DUNRO or eGAME_TYPE.MATGO => string.Format(Inv,
            "ver2|type=mg_choice|category_id={0}|users=1|money={1}|slot={2}|game_speed={3}|block_eat_and_run={4}|min_money={5}",
            cid, money, slot, (int)options.gameSpeed, Hands(options.blockEatAndRun), options.roomMinMoney),
        eGAME_TYPE.GOSTOP => string.Format(Inv,
            "ver2|type=gs_choice|category_id={0}|users=2|money={1}|slot={2}|game_speed={3}|game_mode={4}|min_money={5}",
            cid, money, slot, (int)options.gameSpeed, (int)options.gameMode, options.roomMinMoney),
        _ => "",
    };

    /// <summary>The block-eat-and-run option as the number of hands it asks for.</summary>
    public static int Hands(eBLOCKEATANDRUN option) => option switch
    {
        eBLOCKEATANDRUN.ALL => 0,
        eBLOCKEATANDRUN.FIVE => 5,
        eBLOCKEATANDRUN.TEN => 10,
        eBLOCKEATANDRUN.TWENTY => 20,
        eBLOCKEATANDRUN.THIRTY => 30,
        _ => 1,
    };

    private static string Json(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
