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

    internal static void Map(LoopbackRoutes routes)
    {
        routes.Map("GET", CustomerCenterPath, context => Write(context, "고객센터", "문의하실 내용을 남겨 주시면 빠르게 답변해 드리겠습니다."));
        routes.Map("GET", TermsPath, context => Write(context, "약관 및 정책", "서비스 이용약관과 개인정보 처리방침입니다."));
        routes.Map("GET", InvitePath, context => Write(context, "친구 초대", "친구가 맞고에 초대했습니다. 게임을 설치하고 함께 즐겨 보세요."));
    }

    private static Task Write(HttpContext context, string title, string body) =>
        HttpAnswer.Write(context, 200, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(
            "<!DOCTYPE html><html lang=\"ko\"><head><meta charset=\"utf-8\"><title>" + title + "</title></head><body><h1>" + title + "</h1><p>" + body + "</p></body></html>"));
}
