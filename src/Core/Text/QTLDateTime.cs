using System.Globalization;
using System.Text;

namespace Matgo.Core;

/// <summary>Lunar dates of solar days, from the per-year tables of the build.</summary>
public static class QTLDateTime
{
    public sealed class LunarYear
    {
        public int solYear, solMonth, solDay;
        public int year, month, day;
        public bool isLeap;
        public string lunSecha = "", lunWolgeon = "", lunIljin = "";

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "{0:D4}{1:D2}{2:D2}/{3:D4}{4:D2}{5:D2}/{6}/{7}{8}{9}",
            solYear, solMonth, solDay, year, month, day, isLeap ? "윤" : "평", lunSecha, lunWolgeon, lunIljin);
    }

    /// <summary>Reads a resource of the resources folder by path; null when it is missing.</summary>
    public static Func<string, byte[]?> ResourceLoader { get; set; } = BuiltInTable;

    static QTLDateTime() => ProcessState.Register(() => ResourceLoader = BuiltInTable);

    /// <summary>The lunar tables shipped inside the library (solar years 1950 to 2050), by resource path.</summary>
    public static byte[]? BuiltInTable(string path)
    {
        if (!path.StartsWith("LunarYear/", StringComparison.Ordinal)) return null;
        using var stream = typeof(QTLDateTime).Assembly.GetManifestResourceStream(path);
        if (stream == null) return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Fills a new record for the date; false when the date is not in its year's table.</summary>
    public static bool ToLunarYear(DateTime date, out LunarYear lunarYear)
    {
        lunarYear = new LunarYear { solYear = date.Year, solMonth = date.Month, solDay = date.Day };
        byte[]? bytes;
        try
        {
            bytes = ResourceLoader("LunarYear/LunarYear_" + date.ToString("yyyy", CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            AppLog.Exception(e, "Lunar table could not be read");
            return false;
        }
        if (bytes == null)
            return false;

        var key = date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        var text = Encoding.UTF8.GetString(bytes);
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine.TrimEnd('\r');
            if (line.Length == 0)
                return false;
            var fields = line.Split(',');
            if (fields[0] != key)
                continue;
            if (fields.Length > 1 && fields[1].Length >= 8)
            {
                int.TryParse(fields[1].AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out lunarYear.year);
                int.TryParse(fields[1].AsSpan(4, 2), NumberStyles.None, CultureInfo.InvariantCulture, out lunarYear.month);
                int.TryParse(fields[1].AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture, out lunarYear.day);
            }
            if (fields.Length > 2) lunarYear.isLeap = fields[2] == "윤";
            if (fields.Length > 3) lunarYear.lunSecha = fields[3];
            if (fields.Length > 4) lunarYear.lunWolgeon = fields[4];
            if (fields.Length > 5) lunarYear.lunIljin = fields[5];
            return true;
        }
        return false;
    }
}

/// <summary>A point on the real-time clock, in seconds (runs on while paused or time-scaled).</summary>
public readonly struct QTLUnityRealTime
{
    public readonly float value;

    public QTLUnityRealTime(float value) => this.value = value;

    public static QTLUnityRealTime FromRemainingSeconds(float seconds) => new((float)(CoreClock.RealTime + seconds));

    /// <summary>Seconds until this point; negative once passed.</summary>
    public float GetSecondsFromNow() => (float)(value - CoreClock.RealTime);
}

/// <summary>A deadline armed with a number of seconds.</summary>
public struct QTLRemainTime
{
    public QTLUnityRealTime unityTime;
    public long remainSecondsOrigin;

    public QTLRemainTime(long seconds)
    {
        remainSecondsOrigin = 0;
        unityTime = default;
        Reset(seconds);
    }

    public void Reset(long seconds)
    {
        remainSecondsOrigin = seconds;
        unityTime = QTLUnityRealTime.FromRemainingSeconds(seconds);
    }
}
