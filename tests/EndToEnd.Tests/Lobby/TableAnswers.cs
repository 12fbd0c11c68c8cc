using Matgo.Game;
using Matgo.RoomProtocol;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// Plays a table as a player on auto play: the start button starts each hand by itself, auto play
/// from the first turn on plays it, and each result, which has no screen yet, is answered (another
/// hand until <paramref name="hands"/> were played). Auto play reserves the exit, so the room lets
/// the seat go at the result of the hand it came on in. Call <see cref="Answer"/> every frame; it
/// hooks each new table once.
/// </summary>
public sealed class TableAnswers(int hands)
{
    private InGameScene? table;

    public int Results { get; private set; }

    /// <summary>What the results and the mission bonuses told the player its money changed by, over every hand answered.</summary>
    public long MoneyChange { get; private set; }

    // A record carries the amount only; the winner is who gained it (none in a nagari).
    private static long PlayerChange(SC_ReqResult result, long gsn)
    {
        var mine = new[] { result.SunResult, result.SunnextResult }.FirstOrDefault(d => d?.Gsn == gsn);
        if (mine == null || result.WinnerGsn <= 0) return 0;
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
        scene.fromGRC.RegistReceiver(eSC_TYPE.ReqSelectCard, _ =>
        {
            InGameServices.AutoPlay.EnableUserAutoPlay(false);
            return 0;
        });
        scene.fromGRC.RegistReceiver(eSC_TYPE.MissionUpdate, r =>
        {
            MoneyChange += MissionChange(r.Missionupdate!, GameData.userInfo.gsn);
            return 0;
        });
        scene.fromGRC.RegistReceiver(eSC_TYPE.ReqResult, r =>
        {
            Results++;
            MoneyChange += PlayerChange(r.Reqresult!, GameData.userInfo.gsn);
            scene.toGRC.SendResult(Results < hands, false, false);
            return 0;
        });
    }
}
