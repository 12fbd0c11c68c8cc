using Matgo.Core;

namespace Matgo.Game.InGame.Audio;

/// <summary>The voices a seat can speak with; a voice's bank index is its number.</summary>
public enum eMG_VOICE_TYPE { MALE = 0, MALE2 = 1, FEMALE = 2, FEMALE2 = 3, VUSHI = 4, YINTA = 5 }

/// <summary>A voice type as its stored name, its display name and its bank index; the stored choice.</summary>
public static class VoiceHelper
{
    public const int Count = 6;

    /// <summary>The lower-case name stored and sent to the room ("male", "female2", "vushi"...).</summary>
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

    /// <summary>The type named by the string in any case; MALE for an empty or unknown name.</summary>
    public static eMG_VOICE_TYPE ToType(string? str)
    {
        if (string.IsNullOrEmpty(str)) return eMG_VOICE_TYPE.MALE;
        var upper = str.ToUpperInvariant();
        foreach (var t in Enum.GetValues<eMG_VOICE_TYPE>())
            if (t.ToString() == upper) return t;
        return eMG_VOICE_TYPE.MALE;
    }

    public static int ToIndex(eMG_VOICE_TYPE type) => (int)type;
    public static eMG_VOICE_TYPE ToType(int index) => (eMG_VOICE_TYPE)index;

    public static eMG_VOICE_TYPE LoadUserDefault() => ToType(UserDefault.GetString(UserDefault.eKEY_STRING.VOICE_TYPE));

    public static void SaveUserDefault(eMG_VOICE_TYPE type) => UserDefault.SetString(UserDefault.eKEY_STRING.VOICE_TYPE, ToString(type));
}
