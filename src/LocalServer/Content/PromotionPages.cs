using System.Text;

namespace Matgo.LocalServer.Content;

/// <summary>
/// The promotion pages of the static web host that the lobby links to: the prize winners' notice (the
/// giveaway banner and the event list open it) and the coupon page of the settings, which has no
/// coupon to take while no coupon event runs. The golden car's own winners are drawn and shown in the game.
/// </summary>
public static class PromotionPages
{
    public const string WinnersPath = "/promotions/winners";
    public const string CouponPath = "/coupon-quiz";
    private static readonly string[] StaticRoots = ["/static/matgo", "/static-rdy/matgo", "/static-review/matgo"];

    private static readonly byte[] Winners = Encoding.UTF8.GetBytes(
        "<!DOCTYPE html><html lang=\"ko\"><head><meta charset=\"utf-8\"><title>당첨자 발표</title></head><body><h1>당첨자 발표</h1>"
        + "<p>경품 응모의 당첨자는 응모 기간이 끝난 뒤 추첨합니다.</p>"
        + "<p>황금마차 경품의 당첨 결과는 게임의 황금마차 화면에서 당첨자 발표를 눌러 확인할 수 있습니다.</p></body></html>");

    private static readonly byte[] Coupon = Encoding.UTF8.GetBytes(
        "<!DOCTYPE html><html lang=\"ko\"><head><meta charset=\"utf-8\"><title>쿠폰 입력</title></head><body><h1>쿠폰 입력</h1>"
        + "<p>지금 등록할 수 있는 쿠폰이 없습니다.</p>"
        + "<p>쿠폰 이벤트가 열리면 이곳에서 쿠폰 번호를 입력해 보상을 받을 수 있습니다.</p></body></html>");

    public static bool TryGet(string path, out byte[] page)
    {
        page = StaticRoots.Any(root => path == root + WinnersPath) ? Winners
            : StaticRoots.Any(root => path == root + CouponPath) ? Coupon : [];
        return page.Length > 0;
    }
}
