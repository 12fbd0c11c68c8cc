using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table.Seats;

/// <summary>The level badge of a seat: "Lv." and the number over a badge coloured by level band.</summary>
public sealed class UserLevel : Behaviour
{
    public Image? bg;
    public Text? lebel;
    private int _level;

    public int level
    {
        get => _level;
        set
        {
            _level = value;
            if (lebel != null) lebel.Value = "Lv." + value.ToString(CultureInfo.InvariantCulture);
            if (bg != null) bg.Color = BadgeColour(value);
        }
    }

    public static Color BadgeColour(int level) => level switch
    {
        < 10 => Color.FromBytes(120, 144, 156),
        < 30 => Color.FromBytes(67, 160, 71),
        < 60 => Color.FromBytes(30, 136, 229),
        < 90 => Color.FromBytes(142, 36, 170),
        _ => Color.FromBytes(255, 160, 0),
    };
}

/// <summary>
/// What a seat panel shows beyond the seat mapping: level, profile frame by membership class,
/// the running score with its multiplier, the counters, the capture notices and the double-up
/// mark; filled from the server's user and race data for the panel's own player.
/// </summary>
public sealed class SeatPanel : TableBehaviour
{
    public UserInfo seat = null!;
    public UserLevel? userLevel;
    public CurrentScore? currentScore;
    public CountIcon? countIcon;
    public GroupNoti? groupNoti;
    public DoubleUpSelectNoti? doubleNoti;
    public Image? frame;
    public SceneObject? robotInfo;
    public Definition.UserInfo.eCLASS_TYPE lastClassType = Definition.UserInfo.eCLASS_TYPE.NONE_CLASS;
    private eUSER_INFO_STATE lastState;
    private int lastBBuck;

    /// <summary>A seat's panel on the running table, for code outside it; a part of the table asks its seats.</summary>
    public static SeatPanel? Of(eDISPLAY_TYPE display) => Of(InGameTable.Current?.Seats?.GetUserInfo(display));
    public static SeatPanel? Of(long gsn) => Of(InGameTable.Current?.Seats?.GetUserInfo(gsn));
    public static SeatPanel? Of(UserInfo? seat) => seat?.SceneObject.GetComponent<SeatPanel>();

    protected override void Start()
    {
        groupNoti = Table.Dealer?.GetGroupNoi(seat.displayType) ?? groupNoti;
        var from = Table.Scene.fromGRC;
        from.RegistReceiver(eSC_TYPE.UserInfo, OnGRCUserInfo);
        from.RegistReceiver(eSC_TYPE.RaceData, OnGRCRaceData);
        lastState = seat.currentState;
    }

    protected override void Update()
    {
        // The race stream's bbuck command counts on the seat itself; the counter follows its changes.
        if (seat.bbuckCount != lastBBuck)
        {
            lastBBuck = seat.bbuckCount;
            if (countIcon != null) countIcon.bbuck = lastBBuck;
        }
        // The seat mapping empties and refills the seat; an emptied seat drops the last hand's marks.
        if (seat.currentState == lastState) return;
        lastState = seat.currentState;
        if (lastState == eUSER_INFO_STATE.EMPTY) InitUserGameInfo();
        TableKit.Show(robotInfo, lastState == eUSER_INFO_STATE.ROBOT);
        if (lastState == eUSER_INFO_STATE.ROBOT && Table.Scene.IsHoguRobot && userLevel != null)
        {
            // The practice-robot room's robot shows its level, always 1.
            userLevel.level = 1;
            TableKit.Show(userLevel.SceneObject, true);
        }
        else if (lastState is eUSER_INFO_STATE.EMPTY or eUSER_INFO_STATE.ROBOT)
        {
            TableKit.Show(userLevel?.SceneObject, false);
            SetFrame(Definition.UserInfo.eCLASS_TYPE.NONE_CLASS);
        }
    }

    public float OnGRCUserInfo(SC_Request request)
    {
        var d = request.Userinfo?.Userdata;
        if (d == null || d.Gsn != seat.userGsn || UserInfoLayer.IsNullGSN(seat.userGsn)) return 0;
        if (d.__isset.money && seat.IsMySeat) GameData.assetInfo.Apply(new AssetFields { currMoney = d.Money });
        if (d.__isset.level && userLevel != null)
        {
            userLevel.level = d.Level;
            TableKit.Show(userLevel.SceneObject, true);
        }
        if (d.__isset.effect_list && d.Effect_list != null)
        {
            var cls = Definition.UserInfo.eCLASS_TYPE.NONE_CLASS;
            foreach (var e in d.Effect_list)
            {
                switch (e.Code)
                {
                    case "royaleclass": cls = Definition.UserInfo.eCLASS_TYPE.ROYALE_CLASS; break;
                    case "goldclass": cls = Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS; break;
                    case "silverclass": cls = Definition.UserInfo.eCLASS_TYPE.SILVER_CLASS; break;
                }
            }
            SetFrame(cls);
        }
        if (seat.IsMySeat && d.__isset.room_money && !Table.Scene.useInvite && seat.getMoney != null)
            seat.getMoney.Value = Table.Scene.GetMoneyString(d.Room_money, true);
        if (seat.IsMySeat && d.__isset.marble_count) seat.marbleCounter?.SetCount(d.Marble_count, true);
        return 0;
    }

    public float OnGRCRaceData(SC_Request request)
    {
        var r = request.Racedata?.Racedata;
        if (r == null || r.Gsn != seat.playerGsn) return 0;
        if (currentScore != null)
        {
            currentScore.multi = r.Display_multi;
            currentScore.score = r.Score;
        }
        if (countIcon != null)
        {
            countIcon.go = r.Go;
            countIcon.bbuck = r.Bbuck;
            countIcon.shake = r.Shake;
        }
        if (groupNoti != null)
        {
            groupNoti.WarnGodori = r.Warngodori;
            groupNoti.WarnHong = r.Warnhong;
            groupNoti.WarnChung = r.Warnchung;
            groupNoti.WarnCho = r.Warncho;
            groupNoti.BakCap = r.Bakcap;
            groupNoti.BakPee = r.Bakpee;
            groupNoti.BakTen = r.Bakten;
        }
        return 0;
    }

    public void SetFrame(Definition.UserInfo.eCLASS_TYPE cls)
    {
        lastClassType = cls;
        if (frame == null) return;
        frame.Color = cls switch
        {
            Definition.UserInfo.eCLASS_TYPE.ROYALE_CLASS => Color.FromBytes(171, 71, 188),
            Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS => Color.FromBytes(255, 193, 7),
            Definition.UserInfo.eCLASS_TYPE.SILVER_CLASS => Color.FromBytes(189, 189, 189),
            _ => Color.FromBytes(93, 64, 55, 120),
        };
    }

    /// <summary>Resets the hand's counters and marks for a new hand or a new occupant.</summary>
    public void InitUserGameInfo()
    {
        if (currentScore != null)
        {
            currentScore.multi = 1;
            currentScore.score = 0;
        }
        if (countIcon != null)
        {
            countIcon.go = 0;
            countIcon.bbuck = 0;
            countIcon.shake = 0;
        }
        if (groupNoti == null) return;
        groupNoti.InitBakCap();
        groupNoti.InitBakTen();
        groupNoti.InitBakPee();
        groupNoti.SetBakCapTextDim(true);
        groupNoti.SetBakTenTextDim(true);
        groupNoti.SetBakPeeTextDim(true);
        groupNoti.MissionSuccess = false;
        groupNoti.WarnGodori = false;
        groupNoti.WarnHong = false;
        groupNoti.WarnChung = false;
        groupNoti.WarnCho = false;
    }
}
