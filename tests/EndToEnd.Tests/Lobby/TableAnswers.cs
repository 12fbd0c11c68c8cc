using Matgo.Game;
using Matgo.RoomProtocol;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// Answers what the table asks that has no screen yet: the start request, and each result (another
/// hand until <paramref name="hands"/> were played). The player's own play is left to auto play.
/// Call <see cref="Answer"/> every frame; it hooks each new table once.
/// </summary>
public sealed class TableAnswers(int hands)
{
    private InGameScene? table;

    public int Results { get; private set; }

    /// <summary>What the results told the player its money changed by, over every hand answered.</summary>
    public long MoneyChange { get; private set; }

    // A record carries the amount only; the winner is who gained it (none in a nagari).
    private static long PlayerChange(SC_ReqResult result, long gsn)
    {
        var mine = new[] { result.SunResult, result.SunnextResult }.FirstOrDefault(d => d?.Gsn == gsn);
        if (mine == null || result.WinnerGsn <= 0) return 0;
        return result.WinnerGsn == gsn ? mine.Resultmoney : -mine.Resultmoney;
    }

    public void Answer()
    {
        if (InGameScene.Instance is not { } scene || ReferenceEquals(scene, table)) return;
        table = scene;
        InGameServices.AutoPlay.EnableUserAutoPlay(false);
        scene.fromGRC.RegistReceiver(eSC_TYPE.ReqStart, r =>
        {
            scene.toGRC.SendStart(r.Reqstart!.Type, r.Serial);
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
