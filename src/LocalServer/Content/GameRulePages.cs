using System.Text;

namespace Matgo.LocalServer.Content;

/// <summary>The game's rule pages under the web host: the guide and the PC edition's rules page (the query picks nothing here).</summary>
public static class GameRulePages
{
    public const string GuidePath = "/xvkr/gamerule/guide.htm";
    public const string GoStopPath = "/xvkr/gamerule/gostop.html";

    private static readonly byte[] Guide = Page("게임 가이드", "맞고는 두 사람이 화투 48장과 보너스 패로 겨루는 게임입니다. 같은 달의 패를 맞추어 가져오고, 점수가 나면 고 또는 스톱을 고릅니다.");
    private static readonly byte[] GoStop = Page("게임 규칙", "먼저 점수를 낸 사람이 고를 외치면 판이 이어지고, 스톱을 외치면 그 자리에서 점수를 계산합니다.");

    public static bool TryGet(string path, out byte[] page)
    {
        page = path switch { GuidePath => Guide, GoStopPath => GoStop, _ => [] };
        return page.Length > 0;
    }

    private static byte[] Page(string title, string body) => Encoding.UTF8.GetBytes(
        "<!DOCTYPE html><html lang=\"ko\"><head><meta charset=\"utf-8\"><title>" + title + "</title></head><body><h1>" + title + "</h1><p>" + body + "</p></body></html>");
}
