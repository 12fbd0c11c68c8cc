using Matgo.LocalServer.GameRoom.Rules;
using System.Globalization;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The head-to-head record a two-player room tells at the start of each hand (`SC_History`, the
/// player as the room's boss): the player's wins and losses against the guest seated now, and its
/// runs. A guest sits down with the record it has against nobody at this table, so it starts at 0.
/// A robot room tells none (the table hears no record there).
/// </summary>
public sealed partial class MatgoRoom
{
    private int headWins, headLosses, headRunWin, headRunLose;

    private void MeetGuest() => headWins = headLosses = headRunWin = headRunLose = 0;

    private void CountHeadToHead(MatgoOutcome outcome)
    {
        if (!OtherSeated || outcome.Winner < 0) return;
        if (outcome.Winner == PlayerSeat)
        {
            headWins++;
            headRunWin++;
            headRunLose = 0;
        }
        else
        {
            headLosses++;
            headRunLose++;
            headRunWin = 0;
        }
    }

    private void SendHeadToHead()
    {
        if (!OtherSeated || seats[PlayerSeat].IsRobot) return;
        var date = long.Parse(options.AfterHand.Now().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        Send(PlayerSeat, new SC_Request
        {
            Type = eSC_TYPE.History,
            History = new SC_History
            {
                BossGsn = seats[PlayerSeat].Gsn, OtherGsn = seats[RobotSeat].Gsn, BossWin = headWins, BossLose = headLosses, Date = date,
                BossWinRoom = headWins, BossLoseRoom = headLosses, BossContWinRoom = headRunWin, BossContLoseRoom = headRunLose,
            },
        });
        // A seated friend's table sees the same record from its side.
        if (!FriendSeated) return;
        Send(RobotSeat, new SC_Request
        {
            Type = eSC_TYPE.History,
            History = new SC_History
            {
                BossGsn = seats[RobotSeat].Gsn, OtherGsn = seats[PlayerSeat].Gsn, BossWin = headLosses, BossLose = headWins, Date = date,
                BossWinRoom = headLosses, BossLoseRoom = headWins, BossContWinRoom = headRunLose, BossContLoseRoom = headRunWin,
            },
        });
    }
}
