namespace Matgo.RoomProtocol;

/// <summary>
/// The canned lines of the result chat by mood number (1 FRIEND ... 11 ONE_MORE): the only texts a
/// table may send, and what the room checks a line against. FRIEND and ONE_MORE have a row per result
/// (won, lost, drawn); the other moods say the same whatever the result.
/// </summary>
public static class MacroLines
{
    public const int FRIEND = 1, MODESTY = 2, HAPPY = 3, SAD = 4, THANKS = 5, ANGRY = 6, EMBARRASSED = 7, REVENGE = 8, FUNNY = 9, SORRY = 10, ONE_MORE = 11;

    /// <summary>The moods offered after a result, by row (0 won, 1 lost, 2 drawn), in button order.</summary>
    public static readonly int[,] moodsByResult =
    {
        { FRIEND, HAPPY, THANKS, MODESTY, ONE_MORE },
        { FRIEND, SAD, ANGRY, REVENGE, ONE_MORE },
        { FRIEND, FUNNY, SORRY, EMBARRASSED, ONE_MORE },
    };

    public static readonly string[,] macroFriend =
    {
        { "우리 친구 할까요?", "저한테 친구요청 해주세요.", "저랑 친구 해요!", "게임친구!! 오케이?", "친구 어때요?" },
        { "우리 게임친구 해요!", "친구 부탁드립니다~", "친구하고 구슬선물해요.", "우리 친구할까요?", "게임친구 합시다!" },
        { "저랑 친구하면 어떨까요?", "던로 친구 맺어요.", "저랑 친구 해요!", "이것도 인연인데 친구하죠!", "우리 던로 친구 맺어요." },
    };

    public static readonly string[,] macroOneMore =
    {
        { "한 판 더 합시다.", "한판 더?", "다음 판도 하실꺼죠?", "다음 판 고고씽!", "자, 다음 판도 가시죠!" },
        { "한 판 더 하시죠!", "이렇게 끝낼 순 없다!", "도망가기 없습니다!", "다음 판은 복수전!", "다음 판 빨리 갑시다!" },
        { "두 배판 한판 더!", "오예~ 두배판~!!", "두배판! 붙어 봅시다!", "다음판에 뵙겠습니다.", "자, 가봅시다~" },
    };

    public static readonly string[] macroThanks = { "잘 이겼습니다.", "이게 맞고의 맛이죠!", "감사합니다.", "땡큐, 땡큐!", "고마워요." };
    public static readonly string[] macroAngry = { "아우~~", "정말 패가 안 붙네..", "가만 두지 않겠어!", "쿠오오오! 화난다!!", "아우~ 열받아!" };
    public static readonly string[] macroEmb = { "헐\u2026", "허허허허...", "응?!", "이게 뭐지?", "헛...이런 경우도 있네?" };
    public static readonly string[] macroSorry = { "아구 아까워라\u2026", "이게 뭐여...", "칫..내가 딸 수 있었는데...", "뭐.. 어쩔수 없죠..", "이길 줄 알았는데.." };
    public static readonly string[] macroFunny = { "오케이!! 두 배판~!!", "ㅋㅋㅋㅋㅋㅋㅋㅋ", "나가리~ 좋은데요?", "하하하! 완전 웃기네!", "캬~ 무승부!" };
    public static readonly string[] macroRevenge = { "두고보겠습니다..", "다음 판에 두고봅시다!", "꼭 올인 시킬거야!", "으으으으\u2026", "야금야금 갉아먹을테다.." };
    public static readonly string[] macroModesty = { "헤헤헤\u2026", "운이 참 좋았네요!", "좋은 결과가 났군요.", "이런 날도 있네요.", "이번 판이 잘 풀렸어요." };
    public static readonly string[] macroHappy = { "앗싸~!", "패가 잘 붙었네요.", "하하하하!!", "다음 판도 이겨야지!", "나이스!" };
    public static readonly string[] macroSad = { "이..럴...수...가...", "으아아아앙!!!!", "흑흑.. ", "훌쩍..", "아.. 슬프다.." };

    /// <summary>The mood's lines after a result of <paramref name="row"/> (0 won, 1 lost, 2 drawn); none for an unknown mood.</summary>
    public static IReadOnlyList<string> ForMood(int mood, int row) => mood switch
    {
        FRIEND => Row(macroFriend, row),
        ONE_MORE => Row(macroOneMore, row),
        THANKS => macroThanks,
        ANGRY => macroAngry,
        EMBARRASSED => macroEmb,
        SORRY => macroSorry,
        FUNNY => macroFunny,
        REVENGE => macroRevenge,
        MODESTY => macroModesty,
        HAPPY => macroHappy,
        SAD => macroSad,
        _ => Array.Empty<string>(),
    };

    public static string[] Row(string[,] grid, int row)
    {
        if (row < 0 || row >= grid.GetLength(0)) return Array.Empty<string>();
        var r = new string[grid.GetLength(1)];
        for (int i = 0; i < r.Length; i++) r[i] = grid[row, i];
        return r;
    }

    /// <summary>Whether <paramref name="msg"/> is one of the lines of mood <paramref name="mood"/> after any result.</summary>
    public static bool IsLineOf(int mood, string? msg)
    {
        if (msg == null || mood is < FRIEND or > ONE_MORE) return false;
        for (int row = 0; row < 3; row++)
            if (ForMood(mood, row).Contains(msg)) return true;
        return false;
    }
}
