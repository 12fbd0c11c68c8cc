/*
 * Switches the warnings, badges and outcome effects of the result popup on and off, filling in
 * their texts where a value is given. ResultPopup drives the three components: it sets them from
 * the hand's result data and calls their Clear when it closes. ResultAlert also keeps in
 * UserDefault which daily-loss and play-time warnings were already given, so the same one does not
 * return with the next hand. ResultFloating takes its digit sprite from ResultMoney, and
 * ResultEffect clears itself before showing a new outcome.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Result;

/// <summary>The result popup's warnings: limits of winnings and holdings, the minimum money, the daily loss and play time.</summary>
public sealed class ResultAlert : Behaviour
{
    public SceneObject? getLimitObj, maxLimitObj, oneTimeLimitObj;
    public Text? oneTimeMaxLimitText;
    public SceneObject? minMoneyObj, hoguRobotAllInObj, dayLimitWarnObj;
    public Text? warnCurDMoneyText, warnMaxDMoneyText;
    public SceneObject? dayLimitStopObj;
    public Text? stopMaxLoseMoneyText;
    public SceneObject? timeLimitWarnObj;
    public Text? warnCurPlayTimeText, warnMaxPlayTimeText;
    public SceneObject? timeLimitStopObj;
    public Text? stopMaxPlayTimeText;

    /// <summary>Today as yyyyMMdd in local time; tests set it.</summary>
    public static Func<int> Today { get; set; } = LocalToday;

    /// <summary>
    /// Hands ProcessState a callback that puts the date source back to LocalToday, so a replacement
    /// does not outlive a reset.
    /// </summary>
    static ResultAlert() => ProcessState.Register(() => Today = LocalToday);

    public static int LocalToday()
    {
        var now = DateTime.Now;
        // Month and day take two decimal digits each, so the seventh of March ends in 0307 and no
        // two days share a number.
        return now.Year * 10000 + now.Month * 100 + now.Day;
    }

    /// <summary>
    /// Null and -1 leave the texts alone, and the hiding paths do not touch the stored warning date
    /// or play time, so clearing between hands does not let a warning repeat.
    /// </summary>
    public void Clear()
    {
        exceedGetLimit = false;
        exceedMaxLimit = false;
        SetExceedOneTimeLimit(false, null);
        HoguRobotAllIn = false;
        loseMinMoney = false;
        SetExceedDayLimitWarn(false, null, null);
        SetExceedDayLimitStop(false, null);
        SetPlayTimeLimitWarn(false, -1, -1);
        SetPlayTimeLimitStop(false, -1);
    }

    public bool exceedGetLimit { get => TableKit.Shown(getLimitObj); set => TableKit.Show(getLimitObj, value); }
    public bool exceedMaxLimit { get => TableKit.Shown(maxLimitObj); set => TableKit.Show(maxLimitObj, value); }
    public bool HoguRobotAllIn { get => TableKit.Shown(hoguRobotAllInObj); set => TableKit.Show(hoguRobotAllInObj, value); }
    public bool loseMinMoney { set => TableKit.Show(minMoneyObj, value); }

    public void SetExceedOneTimeLimit(bool pShow, string? pDesc)
    {
        // A null description keeps the earlier text; the visibility follows pShow either way.
        if (pDesc != null && oneTimeMaxLimitText != null) oneTimeMaxLimitText.Value = pDesc;
        TableKit.Show(oneTimeLimitObj, pShow);
    }

    /// <summary>
    /// Hiding returns before the stored date is read. Showing goes through once a day; a repeat on
    /// the same day leaves the panel as it stands.
    /// </summary>
    public void SetExceedDayLimitWarn(bool pShow, string? pCurMoney, string? pMaxMoney)
    {
        if (!pShow)
        {
            TableKit.Show(dayLimitWarnObj, false);
            return;
        }
        int today = Today();
        // One warning a day: the date of the last one is kept until a stop clears it.
        if (UserDefault.GetDate(UserDefault.eKEY_DATE.DAY_LIMIT_WARN_DMONEY) == today) return;
        if (pCurMoney != null && warnCurDMoneyText != null) warnCurDMoneyText.Value = string.Format(null, "게임머니  <color=#FF1110>손실한도</color>가 {0}을 넘었습니다. ", pCurMoney);
        if (pMaxMoney != null && warnMaxDMoneyText != null) warnMaxDMoneyText.Value = string.Format(null, "설정한 <color=#FF1110>{0}</color> 초과 시 게임이용이 제한됩니다. ", pMaxMoney);
        UserDefault.SetDate(UserDefault.eKEY_DATE.DAY_LIMIT_WARN_DMONEY, today);
        UserDefault.Save();
        TableKit.Show(dayLimitWarnObj, true);
    }

    public void SetExceedDayLimitStop(bool pShow, string? pMaxMoney)
    {
        if (pMaxMoney != null && stopMaxLoseMoneyText != null) stopMaxLoseMoneyText.Value = string.Format(null, "일 손실한도 <color=#FF1110>{0}</color>을 초과해 방을 나갑니다.", pMaxMoney);
        TableKit.Show(dayLimitStopObj, pShow);
        // Only a shown stop resets the date. No day equals 0, so a later warning may appear on the
        // same day. ResultPopup sets the warning first and the stop second, so when a hand has
        // both, the 0 is what stays stored.
        if (!pShow) return;
        UserDefault.SetDate(UserDefault.eKEY_DATE.DAY_LIMIT_WARN_DMONEY, 0);
        UserDefault.Save();
    }

    public void SetPlayTimeLimitWarn(bool pShow, long pCurPlayTime, int pMaxPlayTime)
    {
        if (!pShow)
        {
            TableKit.Show(timeLimitWarnObj, false);
            return;
        }
        // -1 stands for a play time that was not given. Taken as 0, it passes the next check only
        // while nothing is stored.
        long current = pCurPlayTime == -1 ? 0 : pCurPlayTime;
        long stored = UserDefault.GetLong(UserDefault.eKEY_LONG.SELFCARE_INGAME_LAST_PLAYTIME_WARN);
        // Warns only when the value has grown since the last warning: with 1203 stored, 1203 stops
        // here and 1204 goes on.
        if (stored != 0 && stored >= current) return;
        // The text takes only the last two decimal digits as hours, so 1204 reads as 4, while the
        // whole number is what gets stored and compared.
        if (pCurPlayTime != -1 && warnCurPlayTimeText != null)
            warnCurPlayTimeText.Value = string.Format(null, "게임 <color=#FF1110>이용시간</color>이 {0}시간을 넘었습니다. ", pCurPlayTime % 100);
        if (pMaxPlayTime != -1 && warnMaxPlayTimeText != null)
            warnMaxPlayTimeText.Value = string.Format(null, "설정한 <color=#FF1110>{0}시간</color> 초과 시 게임이용이 제한됩니다.", pMaxPlayTime);
        UserDefault.SetLong(UserDefault.eKEY_LONG.SELFCARE_INGAME_LAST_PLAYTIME_WARN, current);
        UserDefault.Save();
        TableKit.Show(timeLimitWarnObj, true);
    }

    public void SetPlayTimeLimitStop(bool pShow, int pMaxPlayTime)
    {
        if (pMaxPlayTime != -1 && stopMaxPlayTimeText != null)
            stopMaxPlayTimeText.Value = string.Format(null, "설정한 일 이용시간 <color=#FF1110>{0}시간</color>을 초과해 방을 나갑니다.", pMaxPlayTime);
        TableKit.Show(timeLimitStopObj, pShow);
    }
}

/// <summary>The result popup's badges: big game, high score, today's record and the daebak chance.</summary>
public sealed class ResultFloating : Behaviour
{
    public SceneObject? bigGameObj, highScoreObj, todayNewRecordObj, daebakChanceObj;
    public Image? daebackNumImg;
    public Text? daebackTxt;

    public bool bigGame { set => TableKit.Show(bigGameObj, value); }
    public bool highScore { set => TableKit.Show(highScoreObj, value); }
    public bool todayNewRecord { set => TableKit.Show(todayNewRecordObj, value); }

    public void Clear()
    {
        bigGame = false;
        highScore = false;
        todayNewRecord = false;
        SetDaebakChance(eCHANCE_TYPE.CHANCETYPE_NONE, 0);
    }

    /// <summary>
    /// The three go types share one path, and the number drawn comes from pGo, not from the type:
    /// pGo 5 gives glyph 5 with its label. Every type not listed hides the badge.
    /// </summary>
    public void SetDaebakChance(eCHANCE_TYPE pChanceType, int pGo)
    {
        switch (pChanceType)
        {
            case eCHANCE_TYPE.CHANCETYPE_DAEBAK_GO4 or eCHANCE_TYPE.CHANCETYPE_DAEBAK_GO5 or eCHANCE_TYPE.CHANCETYPE_DAEBAK_GO6:
                // The go count indexes the glyph list: only a digit makes sense on the badge.
                if (pGo is < 0 or > 9)
                {
                    TableKit.Show(daebakChanceObj, false);
                    return;
                }
                Fill(pGo, "고");
                break;
            case eCHANCE_TYPE.CHANCETYPE_DAEBAK_KWANG5:
                Fill(5, "광");
                break;
            default:
                TableKit.Show(daebakChanceObj, false);
                return;
        }
        TableKit.Show(daebakChanceObj, true);
    }

    /// <summary>
    /// The glyph last filled in. Hiding the badge does not reset it, so -1 means that none has been
    /// filled yet.
    /// </summary>
    public int daebakGlyph { get; private set; } = -1;

    private void Fill(int glyph, string text)
    {
        daebakGlyph = glyph;
        // Digits stand in the glyph list at their own value, so the number serves as the index.
        // Without table art the sprite becomes null.
        if (daebackNumImg != null) daebackNumImg.Sprite = ResultMoney.Glyph(InGameTable.Find(this)?.Art, glyph);
        if (daebackTxt != null) daebackTxt.Value = text;
    }
}

/// <summary>The win and lose effects of the result popup.</summary>
public sealed class ResultEffect : Behaviour
{
    public SceneObject? winObj, loseObj, goBakObj, rainObj, dokBakObj;

    /// <summary>
    /// The win object appears only for a big game; an ordinary win just leaves the effects cleared.
    /// </summary>
    public void Win(bool pIsBiggame)
    {
        Clear();
        TableKit.Show(winObj, pIsBiggame);
        TableKit.Show(loseObj, false);
    }

    /// <summary>
    /// The lose object shows for every loss, and the three flags add their own objects on top
    /// independently.
    /// </summary>
    public void Lose(bool pIsGobak, bool pIsRain, bool pIsDokBak)
    {
        Clear();
        TableKit.Show(winObj, false);
        TableKit.Show(loseObj, true);
        TableKit.Show(goBakObj, pIsGobak);
        TableKit.Show(dokBakObj, pIsDokBak);
        TableKit.Show(rainObj, pIsRain);
    }

    public void Clear()
    {
        TableKit.Show(goBakObj, false);
        TableKit.Show(dokBakObj, false);
        TableKit.Show(rainObj, false);
        TableKit.Show(winObj, false);
        TableKit.Show(loseObj, false);
    }
}
