using System.Globalization;

namespace Matgo.LocalServer.Portal.Profiles;

/// <summary>
/// Proposed nicknames: a word of each list and a two-digit number, Hangul and digits only and at
/// most 9 characters, so every proposal passes the client's filter and the 12-character limit.
/// </summary>
public static class NicknameWords
{
    public static readonly IReadOnlyList<string> Adjectives = ["행복한", "용감한", "빛나는", "느긋한", "씩씩한", "신나는", "졸린", "배고픈", "수줍은", "든든한"];
    public static readonly IReadOnlyList<string> Nouns = ["호랑이", "다람쥐", "고양이", "판다", "펭귄", "부엉이", "두루미", "거북이", "여우", "토끼"];

    public static string Next(Random random) =>
        Adjectives[random.Next(Adjectives.Count)] + Nouns[random.Next(Nouns.Count)]
        + random.Next(10, 100).ToString(CultureInfo.InvariantCulture);
}
