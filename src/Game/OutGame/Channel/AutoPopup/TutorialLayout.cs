using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Money;

namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>Our look of the lobby tutorial: one page over a dimmed lobby, naming where the lobby's parts are, and its start button.</summary>
public static class TutorialLayout
{
    public const string Title = "로비 이용 방법", StartCaption = "시작하기";

    private static readonly (string Head, string Line)[] Rows =
    [
        ("게임 고르기", "위쪽 탭에서 던로 · 맞고 · 고스톱을 고르세요."),
        ("채널 입장", "채널 카드를 누르면 알맞은 방에 바로 앉습니다."),
        ("메뉴", "아래 메뉴에서 상점, 친구, 미션, 내가방을 엽니다."),
        ("혜택", "오른쪽 알림에서 이벤트와 혜택을 확인하세요."),
    ];

    /// <summary>Builds the hidden tutorial into the lobby's root, above the lobby's own pieces.</summary>
    public static TutorialPopup Build(SceneObject root)
    {
        var holder = UiBuild.Stretched("TutorialPopup", root.Transform);
        var tutorial = holder.AddComponent<TutorialPopup>();
        var container = UiBuild.Stretched("Container", holder.Transform);
        // The dim takes every tap, so nothing of the lobby under it reacts while the tutorial shows.
        UiBuild.Img(container, PopupSprites.White(), Color.FromBytes(0, 0, 0).WithAlpha(0.6f), raycast: true);
        var card = UiBuild.Centered("Page", container.Transform, new Vector2(0, 0), new Vector2(860, 540));
        UiBuild.Img(card, PopupSprites.Frame(), sliced: true, raycast: true);
        UiBuild.Label(UiBuild.Node("Title", card.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -24), new(-160, 60)), Title, 34, UiBuild.Ink);
        for (var i = 0; i < Rows.Length; i++) Row(card.Transform, i);
        tutorial.button = MoneyPopupLayout.Key("Start", card.Transform, new Vector2(0, -196), new Vector2(260, 80), StartCaption, _ => tutorial.OBB_StartButton());
        tutorial.container = container;
        container.SetActive(false);
        return tutorial;
    }

    private static void Row(Transform card, int index)
    {
        var (head, line) = Rows[index];
        var row = UiBuild.Centered("Row" + (index + 1), card, new Vector2(0, 130 - index * 74), new Vector2(740, 62));
        UiBuild.Img(row, PopupSprites.White(), UiBuild.Cream);
        var mark = UiBuild.Node("Number", row.Transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(12, 0), new(44, 44));
        UiBuild.Img(mark, PopupSprites.White(), MoneyPopupLayout.Orange);
        UiBuild.Label(mark, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 26, Color.White);
        UiBuild.Label(UiBuild.Node("Head", row.Transform, new(0, 0), new(0, 1), new(0, 0.5f), new(70, 0), new(150, 0)), head, 26, MoneyPopupLayout.Orange, TextAnchor.MiddleLeft);
        UiBuild.Label(UiBuild.Node("Line", row.Transform, new(0, 0), new(1, 1), new(0, 0.5f), new(220, 0), new(-230, 0)), line, 24, UiBuild.Ink, TextAnchor.MiddleLeft);
    }
}
