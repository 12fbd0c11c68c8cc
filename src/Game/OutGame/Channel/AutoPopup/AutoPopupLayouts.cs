/*
 * Builds the scene trees of the lobby chain's popups in code and registers a builder for each
 * under the popup list's folder. Each popup builder starts from a MoneyPopupLayout frame that
 * carries the popup component, adds labels, images and buttons below it, and stores the changeable
 * ones in the component's fields. Texts that depend on the player stay empty here, because the
 * popup classes fill them later, for example in Start, SetDay or SetPopupContents. Buttons that
 * report a type to the popup go into its ButtonList through Listed.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Money;

namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>
/// Our looks of the chain's own popups under the lobby popup list's paths: the attendance grid, the
/// level-up popup, the beginner event's forms and the review request with its two follow-ups.
/// </summary>
public static class AutoPopupLayouts
{
    /// <summary>
    /// SetDay gives the cell at index i the day i + 1, so the grid covers days 1 to 7 and a later
    /// day has no cell. The count also centres the row in BuildCell.
    /// </summary>
    public const int AttendCells = 7;
    private static readonly Color Orange = MoneyPopupLayout.Orange, Red = Color.FromBytes(214, 40, 40);

    /// <summary>
    /// The folder comes from the popup list's own class, so only the names given in Register have
    /// to match the ones asked for.
    /// </summary>
    private static string PathOf(string name) => ChannelPopupList_0<ChannelPopupList>.Folder + name;

    public static void Register()
    {
        Resources.RegisterTemplate(PathOf("Attend"), BuildAttend);
        Resources.RegisterTemplate(PathOf("LevelUp"), BuildLevelUp);
        Resources.RegisterTemplate(PathOf("BeginnerLevelEvent"), BuildBeginner);
        // The three review forms share one builder and differ in texts and popup class. The
        // request uses ReviewImprovePopup, whose back key reports CLOSE, while the follow-ups use
        // the plain base popup.
        Resources.RegisterTemplate(PathOf("ReviewImprove"), () => BuildReview<ReviewImprovePopup>("ReviewImprove", "게임이 마음에 드시나요?",
            "여러분의 평가가 더 좋은 게임을 만듭니다.", "아쉬워요", "좋아요"));
        Resources.RegisterTemplate(PathOf("ReviewPositive"), () => BuildReview<SimpleBasePopup>("ReviewPositive", "감사합니다!",
            "스토어에 리뷰를 남겨 주시면 큰 힘이 됩니다.", "다음에", "리뷰 쓰기"));
        Resources.RegisterTemplate(PathOf("ReviewNegative"), () => BuildReview<SimpleBasePopup>("ReviewNegative", "불편하셨나요?",
            "불편한 점을 알려 주시면 바로 살펴보겠습니다.", "다음에", "문의하기"));
    }

    /// <summary>
    /// Copies buttonType as it is at this moment, so a button must have its type before it is
    /// listed.
    /// </summary>
    private static void Listed(SimpleBasePopup popup, params PopupButton[] buttons)
    {
        foreach (var b in buttons) popup.ButtonList.Add(new SimplePopupButton { button = b, buttonType = b.buttonType });
    }

    /// <summary>The frame's close control in its top-right corner, reporting a close to the popup's receiver.</summary>
    private static PopupButton CloseButton(Transform root)
    {
        // Anchored to the corner by its centre: with an offset of 38 and a size of 56 it covers 10
        // to 66 units in from the top and right edges.
        var close = UiBuild.Node("Close", root, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-38, -38), new(56, 56));
        var face = UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        close.AddComponent<Button>().TargetGraphic = face;
        var button = close.AddComponent<PopupButton>();
        button.bg = face;
        button.buttonType = POPUP_BUTTON_TYPE.CLOSE;
        return button;
    }

    private static SceneObject BuildAttend()
    {
        var root = MoneyPopupLayout.Frame<ChannelAttend>("Attend", new Vector2(1000, 560), "출석 체크", out var popup);
        // Holds the reward icons for the cells. The rewardType setter looks this component up
        // through its Instance and leaves the picture unchanged when there is none.
        root.AddComponent<ChannelAttendUIData>();
        var line = UiBuild.Centered("Today", root.Transform, new Vector2(0, 190), new Vector2(600, 44));
        // Ends 40 units left of the centre, where the 80 wide day label begins; the "After" node
        // mirrors it on the right, so the three read as one sentence around the number.
        UiBuild.Label(UiBuild.Node("Before", line.Transform, new(0, 0), new(0.5f, 1), new(1, 0.5f), new(-40, 0), new(0, 0)), "오늘은 출석", 28, UiBuild.Ink, TextAnchor.MiddleRight);
        popup.labelDay = UiBuild.Label(UiBuild.Centered("LabelDay", line.Transform, new Vector2(0, 0), new Vector2(80, 44)), "", 34, Orange);
        UiBuild.Label(UiBuild.Node("After", line.Transform, new(0.5f, 0), new(1, 1), new(0, 0.5f), new(40, 0), new(0, 0)), "일째", 28, UiBuild.Ink, TextAnchor.MiddleLeft);
        // The cells must be added in ascending order, since SetDay takes the day from the list
        // position and not from the cell's name.
        for (var i = 0; i < AttendCells; i++) popup.dayList.Add(BuildCell(root.Transform, i));
        var ok = MoneyPopupLayout.Button(root.Transform, "OK", new Vector2(0, -220), POPUP_BUTTON_TYPE.OK, "확인");
        Listed(popup, ok);
        return root;
    }

    private static ChannelAttendDay BuildCell(Transform parent, int index)
    {
        const float width = 124, height = 240, gap = 8;
        // Centres the row on the frame: the step is 124 + 8 = 132, so index 0 lies at -396, index
        // 3 at 0 and index 6 at 396. The row is 916 wide inside the 1000 wide frame.
        var x = (index - (AttendCells - 1) / 2f) * (width + gap);
        var cell = UiBuild.Centered("Day" + (index + 1), parent, new Vector2(x, 10), new Vector2(width, height));
        UiBuild.Img(cell, PopupSprites.White(), UiBuild.Cream);
        var day = cell.AddComponent<ChannelAttendDay>();
        var today = UiBuild.Stretched("Today", cell.Transform);
        UiBuild.Img(today, PopupSprites.White(), Orange.WithAlpha(0.35f));
        // Highlight and attended mark both start hidden, matching the cell's initial NEXT state;
        // the dayState setter then shows at most one of them.
        today.SetActive(false);
        day.todayObj = today;
        UiBuild.Label(UiBuild.Node("Number", cell.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -6), new(0, 36)), $"{index + 1}일", 24, UiBuild.Ink);
        var icon = UiBuild.Centered("Reward", cell.Transform, new Vector2(0, 22), new Vector2(64, 64));
        // Has no sprite until rewardType is set, which also resizes the image to the sprite's
        // native size in place of the 64 by 64 box.
        day.rewardImage = UiBuild.Img(icon, null);
        day.labelReward = UiBuild.Label(UiBuild.Node("RewardName", cell.Transform, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(-8, 70)), "", 28, UiBuild.Ink, wrap: true);
        var attended = UiBuild.Stretched("Attended", cell.Transform);
        UiBuild.Img(attended, PopupSprites.White(), Color.FromBytes(60, 40, 20).WithAlpha(0.45f));
        UiBuild.Label(UiBuild.Centered("Done", attended.Transform, new Vector2(0, 22), new Vector2(110, 50)), "출석 완료", 24, Color.White);
        attended.SetActive(false);
        day.yesterdayObj = attended;
        var stamp = UiBuild.Centered("Stamp", cell.Transform, new Vector2(0, 22), new Vector2(110, 110));
        UiBuild.Img(stamp, PopupSprites.Currency("stamp_ring"), Red.WithAlpha(0.2f));
        var word = UiBuild.Label(UiBuild.Stretched("Word", stamp.Transform), "출석", 40, Red);
        UiBuild.Stroke(word, Color.White, 2);
        stamp.Transform.LocalRotation = -15;
        // Stays hidden until AttendStamp.Play activates it, which the popup triggers for today's
        // cell once its opening animation is complete.
        stamp.SetActive(false);
        day.todayAnimation = stamp.AddComponent<AttendStamp>();
        return day;
    }

    private static SceneObject BuildLevelUp()
    {
        // The frame gets an empty title because LevelUp_0.Start writes the level name into the
        // popup's own titleLabel.
        var root = MoneyPopupLayout.Frame<LevelUp>("LevelUp", new Vector2(720, 460), "", out var popup);
        popup.titleLabel = UiBuild.Label(UiBuild.Centered("Title", root.Transform, new Vector2(0, 150), new Vector2(640, 60)), "", 36, UiBuild.Ink);
        popup.contentsLabel = UiBuild.Label(UiBuild.Centered("Contents", root.Transform, new Vector2(0, 20), new Vector2(620, 160)), "", 28, UiBuild.Ink, wrap: true);
        var ok = MoneyPopupLayout.Button(root.Transform, "OK", new Vector2(110, -160), POPUP_BUTTON_TYPE.OK, "확인");
        // A plain button wired straight to OBB_OnAllLevelView and kept out of ButtonList, so a
        // press opens the guide without reporting a button type to the popup.
        var all = UiBuild.Centered("AllLevel", root.Transform, new Vector2(-110, -160), new Vector2(200, 76));
        var face = UiBuild.Img(all, PopupSprites.ButtonFace('b', false), MoneyPopupLayout.KeyFace, sliced: true, raycast: true);
        var click = all.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick.AddListener(popup.OBB_OnAllLevelView);
        UiBuild.Label(UiBuild.Stretched("Label", all.Transform), "전체 레벨 보기", 26, UiBuild.Ink);
        Listed(popup, ok);
        return root;
    }

    private static SceneObject BuildBeginner()
    {
        var root = MoneyPopupLayout.Frame<BeginnerLevelEventPopup>("BeginnerLevelEvent", new Vector2(680, 440), "", out var popup);
        // The same colour as BeginnerLevelEventPopup.MENT_COLOR_CODE, written here as bytes.
        popup.m_mentLabel1 = UiBuild.Label(UiBuild.Centered("Ment1", root.Transform, new Vector2(0, 130), new Vector2(600, 56)), "", 36, Color.FromBytes(0xee, 0x14, 0x5b));
        popup.m_mentLabel2 = UiBuild.Label(UiBuild.Centered("Ment2", root.Transform, new Vector2(0, 20), new Vector2(600, 120)), "", 28, UiBuild.Ink, wrap: true);
        // Caption and width are only a start: SetPopupContents writes the caption and sets the
        // width to 286 for INFO or 276 for REWARD, keeping the height of 76. It needs the label
        // and rect handed over below.
        var go = MoneyPopupLayout.Button(root.Transform, "Go", new Vector2(0, -140), POPUP_BUTTON_TYPE.OK, "", new Vector2(BeginnerLevelEventPopup.INFO_BTN_WIDTH, 76));
        popup.m_btnLabel = go.label;
        popup.m_recttransformOfBtnBg = go.SceneObject.RectTransform;
        Listed(popup, go, CloseButton(root.Transform));
        return root;
    }

    /// <summary>
    /// Both texts and captions are fixed at build time, so T needs no fields of its own, only the
    /// button list of SimpleBasePopup.
    /// </summary>
    private static SceneObject BuildReview<T>(string name, string title, string text, string cancel, string ok) where T : SimpleBasePopup, new()
    {
        var root = MoneyPopupLayout.Frame<T>(name, new Vector2(640, 380), title, out var popup);
        MoneyPopupLayout.Text(root.Transform, "Message", new Vector2(0, 30), new Vector2(560, 120), text, 28, UiBuild.Ink, wrap: true);
        var no = MoneyPopupLayout.Button(root.Transform, "Cancel", new Vector2(-120, -120), POPUP_BUTTON_TYPE.CANCEL, cancel);
        var yes = MoneyPopupLayout.Button(root.Transform, "OK", new Vector2(120, -120), POPUP_BUTTON_TYPE.OK, ok);
        Listed(popup, CloseButton(root.Transform), no, yes);
        return root;
    }
}
