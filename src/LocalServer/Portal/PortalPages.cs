using System.Text;
using Matgo.LocalServer.Http;
using Microsoft.AspNetCore.Http;

namespace Matgo.LocalServer.Portal;

/// <summary>The portal's own pages the SDK opens in a browser: the customer centre's start pages, the terms and the invitation link's page.</summary>
public static class PortalPages
{
    public const string CustomerCenterPath = "/cs";
    public const string TermsPath = "/terms";
    public const string InvitePath = "/invite";
    /// <summary>The game's page, which a player restricted by the police is sent to as the game ends.</summary>
    public const string GamePath = "/game";
    /// <summary>The account campaign a punished player is sent to, to change the password.</summary>
    public const string CampaignPath = "/Account/campaign/mob";

    internal static void Map(LoopbackRoutes routes)
    {
        routes.Map("GET", CustomerCenterPath, context => Write(context, "고객센터", "문의하실 내용을 남겨 주시면 빠르게 답변해 드리겠습니다."));
        routes.Map("GET", TermsPath, context => Write(context, "약관 및 정책", "서비스 이용약관과 개인정보 처리방침입니다."));
        routes.Map("GET", InvitePath, context => Write(context, "친구 초대", "친구가 맞고에 초대했습니다. 게임을 설치하고 함께 즐겨 보세요."));
        routes.Map("GET", GamePath, context => Write(context, "맞고", "게임 이용이 제한된 계정은 고객센터에서 제한 내용을 확인할 수 있습니다."));
        routes.Map("GET", CampaignPath, context => Write(context, "계정 보호", "계정을 안전하게 지키기 위해 비밀번호를 변경해 주세요."));
    }

    private static Task Write(HttpContext context, string title, string body) =>
        HttpAnswer.Write(context, 200, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(
            "<!DOCTYPE html><html lang=\"ko\"><head><meta charset=\"utf-8\"><title>" + title + "</title></head><body><h1>" + title + "</h1><p>" + body + "</p></body></html>"));
}
