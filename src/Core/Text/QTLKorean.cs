namespace Matgo.Core;

/// <summary>Korean grammatical particles that depend on the noun's last letter.</summary>
public static class QTLKorean
{
    private static readonly (string consonant, string vowel)[] s_pairs =
    {
        ("이", "가"), ("과", "와"), ("을", "를"), ("은", "는"), ("아", "야"), ("이여", "여"), ("으로", "로"), ("이라", "라"),
    };

    private static readonly Lazy<IReadOnlyDictionary<string, (string consonant, string vowel)>> s_josaList = new(() =>
    {
        var map = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        foreach (var pair in s_pairs)
        {
            map[pair.consonant] = pair;
            map[pair.vowel] = pair;
        }
        return map;
    });

    /// <summary>Every particle form mapped to its pair (after a final consonant, after a vowel).</summary>
    public static IReadOnlyDictionary<string, (string consonant, string vowel)> JosaList => s_josaList.Value;

    /// <summary>
    /// The particle form that fits the noun (only the particle): "사과" with "를" gives "를",
    /// "수박" with "를" gives "을". A particle outside the table raises <see cref="KeyNotFoundException"/>.
    /// </summary>
    public static string Josa(string? noun, string josa)
    {
        if (!JosaList.TryGetValue(josa, out var pair))
            throw new KeyNotFoundException($"'{josa}' is not a known particle");
        if (string.IsNullOrEmpty(noun))
        {
            AppLog.Error("'조사' 처리가 잘못되었습니다. [" + josa + "]");
            return josa;
        }

        var last = noun[^1];
        int final = -1;
        if (last >= '\uAC00' && last <= '\uD7A3')
            final = (last - 0xAC00) % 28;

        if (pair.consonant == "으로")
            return final > 0 && final != 8 ? "으로" : "로";
        return final > 0 ? pair.consonant : pair.vowel;
    }
}
