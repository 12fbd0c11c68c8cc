using System.Collections;
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>What the race's screens share: the status check, the time-left text, date texts, the popup scale and the coin's curves.</summary>
public static class SeasonRaceUtil
{
    public const string REMAIN_TIME_DAYS_TEXT_DEFAULT_FORMAT = "{0}일 남음";
    public const string REMAIN_TIME_DAY_TEXT_DEFAULT_FORMAT = "{0}:{1} 남음";
    public const string TIMER_TIMEOVER_TEXT = "레이스종료";
    public const string DATETIME_FORMAT = "yyyyMMddHHmmss";
    public const float POPUP_START_SCALE_VALUE_PC = 1.42f;
    public const float POPUP_START_SCALE_VALUE_MOB = 1.0f;

    private static readonly string[] s_weekdays = ["월요일", "화요일", "수요일", "목요일", "금요일", "토요일", "일요일"];

    private static SeasonRaceInfo Race => SeasonRaceServices.Race;

    public static bool IsValidSeasonRaceStatus(long inputStatusNumber) => inputStatusNumber is >= 1 and <= 4;

    /// <summary>Seconds left of the current status, rounded to whole seconds (halves to even).</summary>
    public static long StatusSecondsLeft() => (long)Math.Round(Race.statusInfo.raceCurrentStatusEndTime.unityTime.GetSecondsFromNow(), MidpointRounding.ToEven);

    /// <summary>
    /// Shows the time left of the current status in <paramref name="remainText"/>, checked once a second and changed
    /// at most once a minute; at the end "레이스종료" and the callback. Reads the record each round, so a re-armed end counts.
    /// </summary>
    public static IEnumerator SeasonRaceRemainedTimer(Text remainText, string daysTextFormat, string dayTextFormat, Action? timeOverCallback)
    {
        long shownDays = -1, shownMinutes = -1;
        while (true)
        {
            var left = StatusSecondsLeft();
            if (left <= 0)
            {
                remainText.Value = TIMER_TIMEOVER_TEXT;
                timeOverCallback?.Invoke();
                yield break;
            }
            var text = RemainText(left, daysTextFormat, dayTextFormat, ref shownDays, ref shownMinutes);
            if (text is not null) remainText.Value = text;
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>The text for whole seconds left, or null while what is shown still holds.</summary>
    public static string? RemainText(long left, string daysTextFormat, string dayTextFormat, ref long shownDays, ref long shownMinutes)
    {
        var span = TimeSpan.FromSeconds(left);
        if (span.Days == 0)
        {
            if (span.Minutes == shownMinutes) return null;
            shownMinutes = span.Minutes;
            return string.Format(CultureInfo.InvariantCulture, dayTextFormat, span.Hours.ToString("00", CultureInfo.InvariantCulture), span.Minutes.ToString("00", CultureInfo.InvariantCulture));
        }
        if (span.Days == shownDays) return null;
        shownDays = span.Days;
        return string.Format(CultureInfo.InvariantCulture, daysTextFormat, span.Days);
    }

    /// <summary>"{weekday} {오전|오후}{hour}시" of a yyyyMMddHHmmss text; empty for a text that is no such time.</summary>
    public static string GetDateFormatTextFromTime(string time)
    {
        if (!DateTime.TryParseExact(time, DATETIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) return "";
        var weekday = s_weekdays[((int)at.DayOfWeek + 6) % 7];
        var hour = at.Hour >= 12 ? "오후" + (at.Hour == 12 ? 12 : at.Hour - 12) : "오전" + at.Hour;
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}시", weekday, hour);
    }

    public static float PopupScale => QTL_Environment_0.Instance.isQuilnStorePC ? POPUP_START_SCALE_VALUE_PC : POPUP_START_SCALE_VALUE_MOB;

    public static void SetPopupScale(SceneObject obj)
    {
        var s = PopupScale;
        obj.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    public static Vector3 LinearBezierCurve(Vector3 startPoint, Vector3 endPoint, float tValue)
    {
        var t = Math.Clamp(tValue, 0f, 1f);
        return new Vector3(startPoint.X + t * (endPoint.X - startPoint.X), startPoint.Y + t * (endPoint.Y - startPoint.Y), startPoint.Z);
    }

    public static Vector3 QuadraticBezierCurve(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, float tValue) =>
        LinearBezierCurve(LinearBezierCurve(startPoint, controlPoint, tValue), LinearBezierCurve(controlPoint, endPoint, tValue), tValue);
}
