using System.Net;
using System.Text;

namespace Matgo.LocalServer.Content;

/// <summary>
/// The game's rule pages under the web host: the guide, and the rules page whose "game" query picks
/// the section. Matgo and Go-Stop are played here; the other games' sections say so.
/// </summary>
public static class GameRulePages
{
    public const string GuidePath = "/xvkr/gamerule/guide.htm";
    public const string GoStopPath = "/xvkr/gamerule/gostop.html";

    private static readonly byte[] Guide = Page("게임 가이드", "맞고는 두 사람이 화투 48장과 보너스 패로 겨루는 게임입니다. 같은 달의 패를 맞추어 가져오고, 점수가 나면 고 또는 스톱을 고릅니다.");

    private static readonly byte[] Matgo = Page("맞고 게임 규칙",
        "두 사람이 화투 48장과 보너스 패로 겨룹니다. 손에 10장, 바닥에 8장을 놓고 시작합니다.",
        "차례마다 손의 패 한 장을 내어 바닥의 같은 달 패를 가져오고, 더미에서 한 장을 뒤집어 한 번 더 맞춥니다.",
        "광, 열끗, 띠, 피를 모아 점수를 냅니다. 7점이 나면 고 또는 스톱을 고릅니다. 고를 하면 판이 이어지고 고마다 1점이 더해지며 세 번째 고부터는 점수가 두 배씩 오르고, 스톱을 하면 그 자리에서 점수를 계산합니다.",
        "피박, 광박, 멍박과 흔들기, 폭탄은 점수를 두 배로 올립니다. 고를 한 뒤 상대가 먼저 점수를 내면 고박이 됩니다.");

    private static readonly byte[] Gostop = Page("고스톱 게임 규칙",
        "세 사람이 화투 48장과 쌍피 보너스 패 2장으로 겨룹니다. 한 사람에게 7장씩, 바닥에 6장을 놓고 시작합니다.",
        "차례마다 손의 패 한 장을 내어 바닥의 같은 달 패를 가져오고, 더미에서 한 장을 뒤집어 한 번 더 맞춥니다. 쪽, 따닥, 싹쓸이, 폭탄, 뻑 먹기는 다른 두 사람에게서 피를 한 장씩 가져옵니다.",
        "3점이 나면 고 또는 스톱을 고릅니다. 고마다 1점이 더해지고 세 번째 고부터는 점수가 두 배씩 오릅니다. 흔들기와 폭탄은 이긴 사람의 것만 점수를 두 배로 올립니다.",
        "진 두 사람이 각자 점수를 냅니다. 광박, 피박, 멍박은 그 사람의 몫만 두 배가 되고, 고를 한 사람이 지면 고박으로 다른 사람의 몫까지 혼자 냅니다. 뻑 세 번은 7점, 총통은 10점으로 바로 이깁니다.");

    public static bool TryGet(string path, string game, out byte[] page)
    {
        page = path switch
        {
            GuidePath => Guide,
            GoStopPath => Section(game),
            _ => [],
        };
        return page.Length > 0;
    }

    private static byte[] Section(string game) => game switch
    {
        "matgo" or "" => Matgo,
        "gostop" => Gostop,
        // The name comes from the address: it is shown encoded, never as markup.
        _ => Page("게임 규칙", WebUtility.HtmlEncode(game) + " 게임의 규칙은 여기서 제공하지 않습니다."),
    };

    private static byte[] Page(string title, params string[] paragraphs) => Encoding.UTF8.GetBytes(
        "<!DOCTYPE html><html lang=\"ko\"><head><meta charset=\"utf-8\"><title>" + title + "</title></head><body><h1>" + title + "</h1>"
        + string.Concat(paragraphs.Select(p => "<p>" + p + "</p>")) + "</body></html>");
}
