using System.Runtime.CompilerServices;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// The scene object of the card table. It owns the message receiver, the message builders and
/// the layer manager, takes game-room bytes from the platform, keeps the room's settings as the
/// server last announced them, and drives the exit, pause and back-key behaviour.
/// </summary>
public sealed class InGameScene : Behaviour
{
    public const string SceneName = "InGame";

    /// <summary>The running table's scene, for code outside the table; a part of the table asks its own <see cref="Table"/>.</summary>
    public static InGameScene? Instance => InGameTable.Current?.Scene;

    private InGameTable? table;

    /// <summary>The table this scene heads, made with it and handed to every part the builder makes.</summary>
    public InGameTable Table => table ??= new InGameTable(this);

    /// <summary>
    /// The running table, for code outside the table that cannot do its work without one (a part of
    /// the table asks its own <see cref="Table"/>). Finding none is a fault, logged as a missing table
    /// part naming the part and thrown, never skipped in silence.
    /// </summary>
    public static InGameScene Need([CallerFilePath] string file = "", [CallerMemberName] string member = "")
    {
        if (Instance is { } scene) return scene;
        var message = $"{InGameLayerBase.MissingPartLine}{nameof(InGameScene)} (reached from {Path.GetFileNameWithoutExtension(file)}.{member})";
        AppLog.Error(message);
        throw new InvalidOperationException(message);
    }

    /// <summary>The running table's game type; a Matgo table when none runs.</summary>
    public static eGAME_TYPE CurrentGameType => Instance?.GameType ?? eGAME_TYPE.MATGO;

    /// <summary>The PC portal-store build (the desktop default).</summary>
    public static bool IsPcBuild => QTL_Environment_0.Instance.isQuilnStorePC;

    public InGameFromGRC fromGRC = null!;
    public InGameToGRC toGRC = null!;
    public InGameLayerManager layerManager = null!;

    public bool IsPlayer { get; set; }
    public bool exitAllow { get; private set; } = true;
    public bool graceExit { get; private set; }
    public eGAME_TYPE GameType { get; set; } = eGAME_TYPE.MATGO;
    public bool isAttached { get; private set; }
    public readonly thRoomData lastRoomData = new();

    /// <summary>The sound bank made from the content at a room information; none until one exists.</summary>
    public MatgoAudioClips? MatgoAudioClipsInstance { get; private set; }

    /// <summary>Whether the screen is laid out in landscape, outside the PC build and Go-Stop channels.</summary>
    public Func<bool> ScreenIsLandscape { get; set; } = () => Screen.Width >= Screen.Height;

    protected override void Awake()
    {
        Table.Start();
        fromGRC = SceneObject.AddComponent<InGameFromGRC>();
        toGRC = SceneObject.AddComponent<InGameToGRC>();
        layerManager = SceneObject.AddComponent<InGameLayerManager>();
        // The table's taps stop under the program's own popups and loading overlay too.
        layerManager.IsPopupOrLoadingOpen = () => CoreServices.Ui.IsPopupOrLoadingOpen;
        layerManager.SetLetterboxTint = tint => CoreServices.Ui.SetLPBGImageBlackTint(tint);

        var g = GameData.gameInfoFromInGame;
        g.isAllIn = false;
        g.isLevelUp = false;
        g.lastGameGetMoney = 0;
        g.loadFailDbSelfCareInfo = false;
        CardSpeed.Init(this);
        Table.Platform.SetPopEvent(true);
        toGRC.SendGRCLevel(0);
        fromGRC.EnableMsgQueue(true, 0);
        fromGRC.RegistReceiver(eSC_TYPE.NotifyRoomInfo, MsgRecvRoomInfo);
        fromGRC.RegistReceiver(eSC_TYPE.CleanUp, MsgCleanUp);
        fromGRC.RegistReceiver(eSC_TYPE.ExitAllow, r =>
        {
            exitAllow = r.Exitallow?.Free ?? exitAllow;
            return 0;
        });
    }

    protected override void Start()
    {
        if (GameData.categoryInfo.gameType == eGAME_TYPE.GOSTOP || lastRoomData.Labeltype == eLABEL_TYPE.HOGU) return;
        Table.History.Clean(Table);
        fromGRC.RegistReceiver(eSC_TYPE.History, r => Table.History.UpdateHistory(Table, r.History, false));
        fromGRC.RegistReceiver(eSC_TYPE.History2, r => Table.History.UpdateHistory(Table, r.History, true));
    }

    protected override void OnDestroy() => Table.End();

    public long GetRoomID => lastRoomData.Roomid;
    public eGAMESPEED gameSpeed => lastRoomData.Gamespeed;

    /// <summary>The game mode of the last room data (daebak shows the go multiplier).</summary>
    public eGAMEMODE GetGameMode() => lastRoomData.Gamemode;
    public eLABEL_TYPE getLabelType => lastRoomData.Labeltype;
    public bool useMarble => lastRoomData.Usemarble;
    public bool useInvite => lastRoomData.Labeltype == eLABEL_TYPE.FRIEND;
    public bool IsHoguRobot => lastRoomData.Labeltype == eLABEL_TYPE.HOGU;
    public long moneyPerPoint => lastRoomData.Moneyperpoint;
    public int GetBlockEatAndRunCount => lastRoomData.Blockeatandruncount;
    public int GetDoubleUpMulti() => lastRoomData.Doubleupmulti;
    public bool GetMoneyLimit() => lastRoomData.Getmoneylimit;
    public bool GetSuperDealChannel() => lastRoomData.SuperDealChannel;
    public long GetRoomMinMoney() => lastRoomData.Roomminmoney;
    public eBLOCKEATANDRUN GetBlockEatAndRun() => lastRoomData.Blockeatandrun;
    public bool IsAttached => isAttached;
    public bool IsDemoAutoPlay => false;
    public string getCurrencyName => useMarble ? "구슬" : "머니";
    public string getCurrencyUnit => useMarble ? "개" : "냥";
    public bool IsSUN => Table.Seats?.myUserInfo?.sunType == eSUN_TYPE.SUN;

    /// <summary>The speed was left open at room entry and the room plays at a set speed.</summary>
    public bool IsPlayOnSpeed => GameData.roomEnterInfo.gameSpeed == eGAMESPEED.ALL && lastRoomData.Gamespeed is not (eGAMESPEED.ALL or eGAMESPEED.NORMAL);

    /// <summary>The eat-and-run block was left open at room entry and the room has one (never at Go-Stop).</summary>
    public bool IsPlayOnBEAR => GameType != eGAME_TYPE.GOSTOP && GameData.roomEnterInfo.blockEatAndRun == eBLOCKEATANDRUN.ALL
        && GetBlockEatAndRun() is not (eBLOCKEATANDRUN.ALL or eBLOCKEATANDRUN.NONE);

    /// <summary>"game / label / 점stake unit", the stake multiplied by the double-up (or by <paramref name="multi"/>).</summary>
    public string GetRoomInfoTitle(bool doubleUp, int multi)
    {
        string game = lastRoomData.Gametype switch { eGAME_TYPE.DUNRO => "던로", eGAME_TYPE.GOSTOP => "고스톱", eGAME_TYPE.MATGO => "맞고", _ => "" };
        if (!IsPcBuild) game = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", game, "룰");
        long m = doubleUp ? multi : Math.Max(1, lastRoomData.Doubleupmulti);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1} / {2}{3}{4}", game, lastRoomData.Labelname ?? "", "점",
            QTLDivMoney.getDivMoneyString(lastRoomData.Moneyperpoint * m, 2, false, QTLDivMoney.MONEY_TYPE.NONE), getCurrencyUnit);
    }

    public bool IsMyGsn(long gsn) => gsn == GameData.userInfo.gsn;
    public long GetMyGsn() => GameData.userInfo.gsn;

    public bool IsLandScape() => IsPcBuild || GameData.categoryInfo.gameType == eGAME_TYPE.GOSTOP || ScreenIsLandscape();

    public string GetMoneyString(long money, bool plusSign) =>
        (money > 0 && plusSign ? "+" : "") + QTLDivMoney.getDivMoneyString(money, 2, false, QTLDivMoney.MONEY_TYPE.NONE) + getCurrencyUnit;

    /// <summary>Game-room bytes from the platform: decoded, then dispatched at once or queued.</summary>
    public void InGameQRVRecvMessage(byte[]? contents)
    {
        if (contents == null) return;
        if (!RoomCodec.TryDecode<SC_Request>(contents, out var request, out var error) || request == null)
        {
            AppLog.Error($"undecodable room message ({contents.Length} bytes): {error}");
            if (IsPlayer) fromGRC.RequestReSync(200);
            return;
        }
        if (request.Type is eSC_TYPE.ShowEmoticon or eSC_TYPE.Chatting or eSC_TYPE.MacroChatting or eSC_TYPE.BearUpdate)
        {
            try
            {
                fromGRC.MsgProcess(request);
            }
            catch (Exception e)
            {
                AppLog.Exception(e, $"receiver of {request.Type}");
            }
            return;
        }
        fromGRC.MsgQueue(request);
    }

    public void InGameQRVRecvNotify(int type)
    {
        if (type == RoomPlatformMessages.NtfLeaveRoom) ExitRoom();
    }

    /// <summary>Leaves the table: the history is written (a failure is logged), and the local end is queued whatever happened.</summary>
    public void ExitRoom()
    {
        try
        {
            Table.History.WriteHistory();
        }
        catch (Exception e)
        {
            AppLog.Exception(e, "writing the head-to-head history");
        }
        finally
        {
            fromGRC.MsgQueueEnd();
        }
    }

    public void TryUserExit()
    {
        if (graceExit) return;
        var ui = Table.UI;
        if (!exitAllow)
        {
            ui.SetExitReserved(eINGAME_EXIT_TYPE.USER, true);
            return;
        }
        Table.Platform.ReqLeaveRoom(result =>
        {
            if (!RoomPlatformMessages.IsLeaveAccepted(result)) ui.SetExitReserved(eINGAME_EXIT_TYPE.USER, true);
            else
            {
                graceExit = true;
                ExitRoom();
            }
        });
    }

    public void TryGoInviteRoom()
    {
        if (graceExit) return;
        Table.UI.SetExitReserved(eINGAME_EXIT_TYPE.INVITE, true);
        if (!exitAllow) return;
        Table.Platform.ReqLeaveRoom(result =>
        {
            if (!RoomPlatformMessages.IsLeaveAccepted(result)) return;
            graceExit = true;
            ExitRoom();
        });
    }

    public void SetGraceExit() => graceExit = true;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) OnPause();
        else OnResume();
    }

    public void OnPause()
    {
        if (exitAllow) TryUserExit();
        else
        {
            Table.AutoPlay.EnableUserAutoPlay(true);
            toGRC.SendAutoPlay(true);
        }
        Table.Audio.AllStop();
    }

    public void OnResume() => toGRC.SendAutoPlay(false);

    public void OnClickBackKey()
    {
        if (layerManager.OnClickBackKey()) return;
        if (!layerManager.CanNotClick(eINGAME_LAYER.BACKGROUND)) Table.UI.OnExitClicked();
    }

    public float MsgCleanUp(SC_Request request)
    {
        CleanUp();
        return 0;
    }

    /// <summary>Resets the table for a new hand or a resync.</summary>
    public void CleanUp()
    {
        fromGRC.ReleaseMsgQueueHolds();
        Table.Seats?.CleanUp();
        Table.Dealer?.CleanUp();
        Table.Hand?.CleanUp();
        foreach (var item in layerManager.layerList.Values)
        {
            if (item.layer is UserInfoLayer or DealerCtrlLayer or MyHandLayer or AutoPlayLayer) continue;
            item.layer.CleanUp();
        }
        Table.Audio.StopBgm();
        Table.Audio.PlaySfx("SfxGameClear");
        if (Table.Dealer is { } dealer) dealer.nowTurnHandCardHitCnt = 0;
    }

    public float MsgRecvRoomInfo(SC_Request request)
    {
        var info = request.Notifyroominfo;
        var r = info?.Roomdata;
        if (info == null || r == null) return 0;
        var set = r.__isset;
        var last = lastRoomData;
        if (set.getmoneylimit) last.Getmoneylimit = r.Getmoneylimit;
        if (set.gukjinlocked) last.Gukjinlocked = r.Gukjinlocked;
        if (set.gametype)
        {
            last.Gametype = r.Gametype;
            GameType = r.Gametype;
            GameData.categoryInfo.gameType = TableBuilder.TableGameType(r.Gametype);
            CardSpeed.Init(this);
        }
        if (info.__isset.isattached) isAttached = info.Isattached;
        var seats = Table.Seats;
        if (set.userGsnList && r.UserGsnList != null)
        {
            last.UserGsnList = r.UserGsnList;
            seats?.SetUserGsnList(r.UserGsnList);
        }
        if (set.playerGsnList && r.PlayerGsnList != null)
        {
            last.PlayerGsnList = r.PlayerGsnList;
            IsPlayer = seats?.SetPlayerGsnList(r.PlayerGsnList) ?? false;
        }
        if (set.roomboss)
        {
            last.Roomboss = r.Roomboss;
            seats?.SetBoss(r.Roomboss);
        }
        if (set.userGsnList || set.playerGsnList) seats?.CheckUserInfo();
        if (set.nagarimulti) last.Nagarimulti = r.Nagarimulti;
        if (set.roomid) last.Roomid = r.Roomid;
        if (set.usechat) last.Usechat = r.Usechat;
        if (set.marblereward)
        {
            last.Marblereward = r.Marblereward;
            if (seats?.GetUserInfo(eDISPLAY_TYPE.MY) is { } mine) mine.enableMarble = r.Marblereward;
        }
        if (set.matchmoneytype) last.Matchmoneytype = r.Matchmoneytype;
        if (set.usemarble) last.Usemarble = r.Usemarble;
        if (set.labeltype) last.Labeltype = r.Labeltype;
        if (set.labelname) last.Labelname = r.Labelname;
        var ui = Table.UI;
        var background = Table.Background;
        background.BISetting(isAttached);
        if (set.superdeal)
        {
            last.Superdeal = r.Superdeal;
            bool shown = r.Superdeal is (>= eSUPERDEAL_CARD.NEXT_2TIMES and <= eSUPERDEAL_CARD.NEXT_6TIMES)
                or (>= eSUPERDEAL_CARD.PIG_PLUS1 and <= eSUPERDEAL_CARD.PIG_PLUS3)
                or (>= eSUPERDEAL_CARD.BONUS_PLUS1 and <= eSUPERDEAL_CARD.BONUS_PLUS3);
            background.ShowSuperDealIcon(shown ? r.Superdeal : null, isAttached);
        }
        if (set.superDealChannel) last.SuperDealChannel = r.SuperDealChannel;
        if (set.doubleupmulti)
        {
            last.Doubleupmulti = r.Doubleupmulti;
            if (last.Doubleupmulti > 1)
            {
                ui.SetMoneyPerPoint(last.Doubleupmulti * last.Moneyperpoint, last.Usemarble, true);
                Table.Audio.PlaySfx("SfxDoubleupPoint");
            }
        }
        if (set.moneyperpoint)
        {
            last.Moneyperpoint = r.Moneyperpoint;
            var title = GetRoomInfoTitle(false, 1);
            ui.SetRoomInfo(title, last.Getmoneylimit);
            ui.SetMoneyPerPoint(last.Moneyperpoint * Math.Max(1, last.Doubleupmulti), last.Usemarble, false);
            if (!(info.__isset.isattached && info.Isattached)) ui.ShowRoomInfoNoti(title, last.Getmoneylimit);
        }
        if (set.roomminmoney) last.Roomminmoney = r.Roomminmoney;
        if (set.gamespeed) last.Gamespeed = r.Gamespeed;
        if (set.blockeatandrun)
        {
            last.Blockeatandrun = r.Blockeatandrun;
            ui.SetBlockEatAndRun(r.Blockeatandrun);
            last.Blockeatandruncount = 100;
        }
        if (set.gamemode)
        {
            last.Gamemode = r.Gamemode;
            if (r.Gamemode == eGAMEMODE.DAEBAK) ui.SetDaeBakMode(true);
        }
        if (set.blockeatandruncount)
        {
            ui.SetBlockEatAndRunCount(r.Blockeatandruncount);
            if (last.Blockeatandruncount < r.Blockeatandruncount) ui.ShowBlockEatAndRunReset();
            last.Blockeatandruncount = r.Blockeatandruncount;
        }
        CreateMatgoAudioPlayer();
        return 0;
    }

    /// <summary>The content key of the table's sound bank for the room's game.</summary>
    public string AudioClipsKey => (IsPcBuild ? "PC" : "") + GameType switch
    {
        eGAME_TYPE.MATGO => "MatgoAudioClips",
        eGAME_TYPE.GOSTOP => "GostopAudioClips",
        _ => "DunroAudioClips",
    };

    /// <summary>
    /// Makes the room's sound bank from the content once: true when the table has one. A bank the
    /// content does not hold is no error: the table stays without one, quietly, and the next room
    /// information tries again.
    /// </summary>
    public bool CreateMatgoAudioPlayer()
    {
        if (MatgoAudioClipsInstance is { IsAlive: true }) return true;
        MatgoAudioClipsInstance = null;
        var key = AudioClipsKey;
        var o = TableBankLoader.Create(key, null);
        if (o == null) return false;
        o.Transform.SetParent(null, false);
        o.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var bank = o.GetComponent<MatgoAudioClips>();
        if (bank == null)
        {
            TableBankLoader.Report(key, "has no clips component");
            EngineObject.Destroy(o);
            return false;
        }
        MatgoAudioClipsInstance = bank;
        return true;
    }
}
