using Matgo.Game;
using Matgo.LocalServer.Accounts;
using Matgo.RoomProtocol;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// Plays a table as a player on auto play: the start button starts each hand by itself and auto
/// play from the deal on plays it. Auto play reserves the exit, so the result popup offers
/// only the exit and its countdown leaves the room: the popup answers, never this helper. Call
/// <see cref="Answer"/> every frame; it hooks each new table once and reads each result as the table
/// takes it (the room lets a reserved seat go at the result, so on a slow machine the table may be
/// gone before a frame shows the popup).
/// Without <paramref name="autoPlay"/> it only reads what the results and missions told the player.
/// </summary>
public sealed class TableAnswers(bool autoPlay = true)
{
    private InGameScene? table;

    public int Results { get; private set; }

    /// <summary>What the results and the mission bonuses told the player its money changed by, over every hand answered.</summary>
    public long MoneyChange { get; private set; }

    /// <summary>
    /// The hands of the account the server stored, a seeded history row apart. The room lets a reserved
    /// seat go at the result, so the table may leave before it takes the result: count hands here.
    /// </summary>
    public static long HandsStored(BootedProgram game, long gsn) =>
        game.Stored<long>("SELECT count(*) FROM room_results WHERE gsn = $gsn AND result <> 'seed'", gsn);

    /// <summary>
    /// What the results told the player against the money stored after one hand: checked when the table
    /// took the result (it may have left before), never more results than the hand.
    /// </summary>
    public void AssertToldOneHand(long start, long stored)
    {
        Assert.InRange(Results, 0, 1);
        if (Results == 1) Assert.Equal(start + MoneyChange, stored);
    }

    // A record carries the amount only; the winner is who gained it (none in a nagari, when no record is the winner's).
    private static long PlayerChange(SC_ReqResult result, long gsn)
    {
        var records = new[] { result.SunResult, result.SunnextResult, result.SunotherResult };
        if (records.FirstOrDefault(r => r?.Gsn == gsn) is not { } mine || records.All(r => r?.Gsn != result.WinnerGsn)) return 0;
        return result.WinnerGsn == gsn ? mine.Resultmoney : -mine.Resultmoney;
    }

    // A bonus paid names its payer in the list; an update without one moved no money.
    private static long MissionChange(SC_MissionUpdate update, long gsn)
    {
        if (update.Justshow || !update.__isset.loseMoneyList || update.LoseMoneyList == null) return 0;
        if (update.Success_gsn == gsn) return update.Money;
        return -update.LoseMoneyList.Where(e => e.Gsn == gsn).Sum(e => e.Money);
    }

    public void Answer()
    {
        if (InGameScene.Instance is not { } scene || ReferenceEquals(scene, table)) return;
        table = scene;
        if (autoPlay)
        {
            // On at the deal: a hand that ends there (a chongtong) asks the player for no card, and
            // without the reservation its result's countdown would play on into a second hand.
            scene.fromGRC.RegistReceiver(eSC_TYPE.ExitAllow, r =>
            {
                if (r.Exitallow is { Free: false }) scene.Table.AutoPlay.EnableUserAutoPlay(false);
                return 0;
            });
            scene.fromGRC.RegistReceiver(eSC_TYPE.ReqSelectCard, _ =>
            {
                scene.Table.AutoPlay.EnableUserAutoPlay(false);
                return 0;
            });
        }
        scene.fromGRC.RegistReceiver(eSC_TYPE.ReqResult, r =>
        {
            if (r.Reqresult is not { } result) return 0;
            Results++;
            MoneyChange += PlayerChange(result, GameData.userInfo.gsn);
            return 0;
        });
        scene.fromGRC.RegistReceiver(eSC_TYPE.MissionUpdate, r =>
        {
            MoneyChange += MissionChange(r.Missionupdate!, GameData.userInfo.gsn);
            return 0;
        });
    }
}
