using System.Globalization;
using System.Text;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Result;

/// <summary>The texts of the result's score line and breakdown, from the records alone.</summary>
public static class ResultScoreText
{
    public const string Separator = " + ";

    /// <summary>"s점Xm배=<c>s×m점</c>" with the winner's score and multiplier (the loser form doubles for gwang bak and pee bak).</summary>
    public static string ScoreLine(thResultData winner, thResultData? me, bool loserForm)
    {
        long multi = winner.Multi;
        if (loserForm && me != null)
        {
            if (me.D_bak_cap) multi *= 2;
            if (me.D_bak_pee) multi *= 2;
        }
        long s = winner.Score;
        return string.Format(CultureInfo.InvariantCulture, "{0}점X{1}배=<color=#ffc700>{2}점</color>", s, multi, s * multi);
    }

    /// <summary>The points line of the winner's record; parts are joined by " + ".</summary>
    public static string PointsLine(thResultData w)
    {
        var parts = new List<string>();
        if (w.D_cap > 0) parts.Add(Num("광{0}점", w.D_cap));
        if (w.D_ten > 0) parts.Add(Num("열{0}점", w.D_ten));
        if (w.D_tte > 0) parts.Add(Num("띠{0}점", w.D_tte));
        if (w.D_pee > 0) parts.Add(Num("피{0}점", w.D_pee));
        if (w.D_godori) parts.Add("고도리5점");
        if (w.D_chungdan) parts.Add("청단3점");
        if (w.D_hongdan) parts.Add("홍단3점");
        if (w.D_chodan) parts.Add("초단3점");
        if (!w.D_daebak_mode && w.D_go > 0) parts.Add(Num("고{0}점", w.D_go));
        if (w.D_superDeal_pig > 0) parts.Add(Num("돼지잡기 {0}점", w.D_superDeal_pig));
        return string.Join(Separator, parts);
    }

    /// <summary>
    /// The multiplier line: daebak mode, shaking, the bak factors (the player's own at Go-Stop when it
    /// lost, else the losing record's), go, mission, nagari and super deal.
    /// </summary>
    public static string MultiplierLine(thResultData w, thResultData? me, thResultData? loser, bool gostop, bool iWon)
    {
        var sb = new StringBuilder();
        bool first = true;
        void Item(string text)
        {
            if (!first) sb.Append(" x ");
            sb.Append(text);
            first = false;
        }
        if (w.D_daebak_mode) sb.Append("[대박모드]");
        if (w.D_shake > 1) Item(Num("흔들기{0}배", w.D_shake));
        if (gostop)
        {
            if (!iWon && me != null)
            {
                if (me.D_bak_pee) Item("피박2배");
                if (me.D_bak_cap) Item("광박2배");
                if (me.D_bak_ten) Item("멍박2배");
            }
            if (me?.D_bak_dok == true) sb.Append("독박");
        }
        else if (loser != null)
        {
            if (loser.D_bak_pee) Item("피박2배");
            if (loser.D_bak_cap) Item("광박2배");
            if (loser.D_bak_ten) Item("멍박2배");
            if (loser.D_bak_go) Item("고박2배");
        }
        if (w.D_go_multi > 1) Item(string.Format(CultureInfo.InvariantCulture, "{0}고{1}배", w.D_go, w.D_go_multi));
        if (w.D_mission > 1) Item(Num("미션{0}배", w.D_mission));
        if (w.D_nagari > 1) Item(Num("나가리{0}배", w.D_nagari));
        if (w.D_superDeal_multi > 1) Item(Num("슈퍼딜{0}배", w.D_superDeal_multi));
        return sb.ToString();
    }

    /// <summary>The event-fund share: hundredths of a percent as the shortest decimal.</summary>
    public static string DealerPee(int dealerpee) =>
        "이벤트 기금 적립 " + (dealerpee / 100m).ToString("0.##", CultureInfo.InvariantCulture) + "%";

    private static string Num(string format, int n) => string.Format(CultureInfo.InvariantCulture, format, n);
}
