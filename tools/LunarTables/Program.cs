// Writes the lunar tables the client looks dates up in: one file "LunarYear_yyyy.txt" per solar
// year, one line per day: "solar yyyyMMdd,lunar yyyyMMdd,윤|평,year name,month name,day name".
// The lunar dates come from .NET's Korean lunisolar calendar; the names of the sexagenary cycle
// are computed here.
//   dotnet run --project tools/LunarTables -- src/Core/Text/LunarYear [FIRST LAST]
using System.Globalization;
using System.Text;

var folder = args.Length > 0 ? args[0] : "src/Core/Text/LunarYear";
int first = args.Length > 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1950;
int last = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2050;
Directory.CreateDirectory(folder);
for (int year = first; year <= last; year++)
{
    var path = Path.Combine(folder, $"LunarYear_{year:D4}.txt");
    File.WriteAllText(path, Matgo.Tools.LunarTables.LunarTable.Year(year), new UTF8Encoding(false));
}
Console.WriteLine($"wrote {last - first + 1} years into {folder}");

namespace Matgo.Tools.LunarTables
{
    public static class LunarTable
    {
        private const string Stems = "갑을병정무기경신임계", Branches = "자축인묘진사오미신유술해";
        private static readonly KoreanLunisolarCalendar Calendar = new();

        // 1949-10-01 was a gapja day, the first of the sixty.
        private static readonly DateTime FirstGapjaDay = new(1949, 10, 1);

        public static string Year(int year)
        {
            var text = new StringBuilder();
            for (var day = new DateTime(year, 1, 1); day.Year == year; day = day.AddDays(1)) text.Append(Line(day)).Append('\n');
            return text.ToString();
        }

        public static string Line(DateTime day)
        {
            int lunarYear = Calendar.GetYear(day), index = Calendar.GetMonth(day), date = Calendar.GetDayOfMonth(day);
            int leap = Calendar.GetLeapMonth(lunarYear);
            // In a year with a leap month the calendar numbers it after the month it repeats.
            bool isLeap = leap > 0 && index == leap;
            int month = leap > 0 && index >= leap ? index - 1 : index;
            int sexagenaryYear = Calendar.GetSexagenaryYear(day) - 1;
            int yearStem = sexagenaryYear % 10;
            // The first month is always an in month; its stem follows the year's (gap and gi years start at byeongin).
            string monthName = Name((yearStem * 2 + month + 1) % 10, (month + 1) % 12);
            int dayIndex = (int)(((day - FirstGapjaDay).Days % 60 + 60) % 60);
            return string.Format(CultureInfo.InvariantCulture, "{0:yyyyMMdd},{1:D4}{2:D2}{3:D2},{4},{5},{6},{7}",
                day, lunarYear, month, date, isLeap ? "윤" : "평", Name(yearStem, sexagenaryYear % 12), monthName, Name(dayIndex % 10, dayIndex % 12));
        }

        private static string Name(int stem, int branch) => string.Concat(Stems[stem], Branches[branch]);
    }
}
