using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>What Matgo and Go-Stop rooms tell a table alike: a decision's request and a winner's score parts.</summary>
internal static class RoomRequests
{
    /// <summary>
    /// The request of a decision other than a card, and the waiting notice the other seats are shown
    /// (none for a shake). <paramref name="ifStopped"/> is the go prompt's money: what stopping wins.
    /// </summary>
    public static SC_ReqGeneral General(PendingDecision d, long gsn, int timeout, long ifStopped, ScoreBreakdown score, out eNOTIFY_GENERAL_TYPE? wait)
    {
        var req = new SC_ReqGeneral { Type = (eREQANS_TYPE)(int)d.Kind, Gsn = gsn, Timeout = timeout };
        wait = null;
        switch (d.Kind)
        {
            case DecisionKind.Chongtong:
                req.Int16_1 = d.Month - 1;
                wait = eNOTIFY_GENERAL_TYPE.WAIT_CHONGTONG;
                break;
            case DecisionKind.Choice:
                req.Hwatu_id_1 = d.Cards[0].id;
                req.Hwatu_id_2 = d.Cards[1].id;
                req.Bool_1 = d.Flag;
                wait = eNOTIFY_GENERAL_TYPE.WAIT_CHOICE_CARD;
                break;
            case DecisionKind.MoveGukjin:
                req.Bool_1 = d.Flag;
                wait = eNOTIFY_GENERAL_TYPE.WAIT_MOVE_GUKJIN;
                break;
            case DecisionKind.Shake:
                req.Hwatu_id_1 = d.Cards[0].id;
                req.Hwatu_id_2 = d.Cards[1].id;
                req.Hwatu_id_3 = d.Cards[2].id;
                req.Hwatu_id_4 = d.Cards.Count > 3 ? d.Cards[3].id : tHWATU_ID.BACK.id;
                break;
            case DecisionKind.GoStop:
                // The prompt shows the go it asks about: the first offer reads "1고".
                req.Int16_1 = d.GoCount + 1;
                req.Money = ifStopped;
                req.Int16_2 = (int)eGO_TYPE.NORMAL;
                req.Bool_1 = score.BrightPoints > 0;
                req.Bool_2 = score.PeePoints > 0;
                req.Bool_3 = score.TenPoints > 0;
                wait = eNOTIFY_GENERAL_TYPE.WAIT_GOSTOP;
                break;
        }
        return req;
    }

    /// <summary>
    /// The winner's score parts. The result screen names godori and each ribbon set as parts of their
    /// own after the tens and ribbons, so those counts leave them out and the parts shown add up to the score.
    /// </summary>
    public static void ScoreParts(thResultData r, ScoreBreakdown w, MatgoRuleSet piles, int goCount, long goMultiplier, long shakeMultiplier)
    {
        int sets = (w.Hongdan ? 1 : 0) + (w.Chungdan ? 1 : 0) + (w.Chodan ? 1 : 0);
        r.D_cap = w.BrightPoints;
        r.D_ten = w.TenPoints - (w.Godori ? piles.GodoriPoints : 0);
        r.D_tte = w.RibbonPoints - sets * piles.RibbonSetPoints;
        r.D_pee = w.PeePoints;
        r.D_hongdan = w.Hongdan;
        r.D_chungdan = w.Chungdan;
        r.D_chodan = w.Chodan;
        r.D_godori = w.Godori;
        r.D_go = goCount;
        r.D_go_multi = (int)Math.Min(int.MaxValue, goMultiplier);
        r.D_shake = (int)Math.Min(int.MaxValue, shakeMultiplier);
    }
}
