/*
 * Converts voice types to and from the lower-case names under which the choice is stored and the
 * sound tab finds its toggles, and supplies their display names.
 */
using Matgo.Core;

namespace Matgo.Game;

// Until the voice banks land: the voice types as the settings scene needs them.
public enum eMG_VOICE_TYPE { MALE = 0, MALE2 = 1, FEMALE = 2, FEMALE2 = 3, VUSHI = 4, YINTA = 5 }

public static class VoiceHelper
{
    /// <summary>
    /// Has to agree with the enum, whose six members run from 0 to 5.
    /// </summary>
    public const int Count = 6;

    public static string ToString(eMG_VOICE_TYPE type) => type.ToString().ToLowerInvariant();

    public static string ToName(eMG_VOICE_TYPE type) => type switch
    {
        eMG_VOICE_TYPE.MALE2 => "남자2",
        eMG_VOICE_TYPE.FEMALE => "여자1",
        eMG_VOICE_TYPE.FEMALE2 => "여자2",
        eMG_VOICE_TYPE.VUSHI => "뷔시",
        eMG_VOICE_TYPE.YINTA => "인타",
        _ => "남자1",
    };

    /// <summary>
    /// Compares the upper-cased text with the member names, so "female2" gives FEMALE2. Null, empty
    /// or unknown text gives MALE, and so does a number such as "3".
    /// </summary>
    public static eMG_VOICE_TYPE ToType(string? str)
    {
        if (string.IsNullOrEmpty(str)) return eMG_VOICE_TYPE.MALE;
        var upper = str.ToUpperInvariant();
        foreach (var t in Enum.GetValues<eMG_VOICE_TYPE>())
            if (t.ToString() == upper) return t;
        return eMG_VOICE_TYPE.MALE;
    }

    public static eMG_VOICE_TYPE LoadUserDefault() => ToType(UserDefault.GetString(UserDefault.eKEY_STRING.VOICE_TYPE));

    public static void SaveUserDefault(eMG_VOICE_TYPE type) => UserDefault.SetString(UserDefault.eKEY_STRING.VOICE_TYPE, ToString(type));
}
