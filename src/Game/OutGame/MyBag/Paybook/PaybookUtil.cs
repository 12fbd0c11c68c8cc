using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.MyBag.Paybook;

/// <summary>The bankbooks' shared helpers: which bankbook is in effect, the answers' bankbook data, dates and the error popup.</summary>
public static class PaybookUtil
{
    public enum ePAYBOOK_DATE_TYPE { HISTORY_ITEM = 0, SUCCESS_POPUP = 1, TOP_CONTENTS = 2 }

    /// <summary>
    /// In effect: an end date and a remaining time that is not past. The remaining time is carried in
    /// days; a negative one is the expired bankbook's "-".
    /// </summary>
    public static bool CheckPaybookEffect(PaybookPopup_0.ePAYBOOK_TYPE type)
    {
        var a = GameData.assetInfo;
        return type == PaybookPopup_0.ePAYBOOK_TYPE.CLASS
            ? a.classPaybookEndDate.Length > 0 && a.classPaybookType.Length > 0 && a.classPaybookRemainDate >= 0
            : a.normalPaybookEndDate.Length > 0 && a.normalPaybookRemainDate >= 0;
    }

    /// <summary>Reads "paybook_info" (or a withdrawal's answer): carried money, its limit and each bankbook's money and remaining time.</summary>
    public static void ParsePaybookDetailData(JsonDictionary d)
    {
        var whole = AssetFields.ParseWhole(d);
        var a = new AssetFields
        {
            normalPaybookMoney = 0, normalPaybookRemainDate = -1,
            classPaybookType = "", classPaybookRemainDate = -1, classPaybookMoney = 0,
            currMoney = whole.currMoney, limitMoney = whole.limitMoney,
        };
        var list = d.GetList("paybook_dtls");
        for (var i = 0; i < (list?.Count ?? 0); i++)
        {
            if (list![i] is not JsonDictionary e) continue;
            var type = e.GetString("paybook_type");
            if (type.Length == 0) continue;
            if (type.Contains("paybook_b", StringComparison.Ordinal))
                a = a with { normalPaybookMoney = e.GetLong("paybook_money_dtl"), normalPaybookRemainDate = e.GetLong("paybook_remain_date") };
            else if (type.Contains("paybook_c", StringComparison.Ordinal) || type.Contains("paybook_o", StringComparison.Ordinal))
                a = a with { classPaybookType = type, classPaybookMoney = e.GetLong("paybook_money_dtl"), classPaybookRemainDate = e.GetLong("paybook_remain_date") };
        }
        GameData.assetInfo.Apply(a);
    }

    public static string PaybookDateFormat(ePAYBOOK_DATE_TYPE kind, string? text)
    {
        if (string.IsNullOrEmpty(text) || !DateTime.TryParseExact(text, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return "";
        var format = kind == ePAYBOOK_DATE_TYPE.HISTORY_ITEM ? "{0}.{1,0:D2}.{2,0:D2} {3,0:D2}:{4,0:D2}" : "{0}년 {1,0:D2}월 {2,0:D2}일 {3,0:D2}:{4,0:D2}까지";
        return string.Format(CultureInfo.InvariantCulture, format, d.Year, d.Month, d.Day, d.Hour, d.Minute);
    }

    /// <summary>The temporary-error popup of a failed check, leading to my bag's item box or the lobby; nothing from other scenes.</summary>
    public static bool PaybookAssert(bool condition, string code)
    {
        if (condition) return true;
        var where = QRVHandle_0.currentScene switch
        {
            pConst.Move.MyBag or pConst.Move.MyBagItem => eQTL_POPUP_GOTO.MYBAG_ITEM,
            pConst.Move.Channel => eQTL_POPUP_GOTO.CHANNEL,
            _ => (eQTL_POPUP_GOTO?)null,
        };
        if (where is { } w) GlobalPopup_0.Temporary_Error(w, code, "");
        AppLog.Warning("bankbook: " + code);
        return false;
    }

    public static void PlayTapPaybookSFX(bool play)
    {
        if (play) SFXPlayer.PlaySound(SFX_OUTGAME.TAB, null, true);
    }

    public static void PlayButtonPaybookSFX(bool play)
    {
        if (play) SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
    }

    public static string Gold(long v) => QTLDivMoney.getDivMoneyString(v, 2, true, QTLDivMoney.MONEY_TYPE.GOLD);
}
