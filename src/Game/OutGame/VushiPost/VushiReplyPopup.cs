/*
 * Builds a popup that shows one reply text picked by number. Build makes the frame, an empty label
 * and two buttons; Start then fills the label once, so the text stays the same while the popup is
 * open. Both buttons go through Click, where the result of SendButtonClick decides whether the
 * popup closes.
 */
using Matgo.Core;
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.VushiPost;

/// <summary>The mascot's answer to a postcard: one of eight texts at random; OK goes to the gift box.</summary>
public sealed class VushiReplyPopup : SimpleBasePopup
{
    public static readonly string[] REPLY_MESSAGES =
    [
        "보내준 엽서 잘 받았어.\n나도 감사의 뜻으로 선물을 준비했거든.\n앞으로도 던로 즐겁게\n플레이 해주길 바라~!",
        "짜잔!\n기대했던 선물이었으면 좋겠네.\n오늘도 퀼른 던로 사랑해줘서 고마워!",
        "엽서는 뷔시를 기분 좋게 한다니까.\n나의 선물도 마음에 들었으면 좋겠어.\n우리 게임에서 또 만나자!",
        "기분 좋은 하루!\n보답으로 내가 작은 선물을 마련했어.\n기분 좋게 게임해!",
        "엽서 고마워~! 그거 혹시 알고 있어?\n좋은 우표를 모을 수록\n뷔시가 더 큰 선물을 준다는거!\n열심히 도전해 보라구!",
        "우와! 우표를 이렇게 빨리\n모았단 말이야? 정말 대단하다.\n다른 우표들도 완성되면  뷔시에게 보내줘!\n이건 뷔시의 선물이야!",
        "우와! 우표 수집에 소질이 보이는걸!\n작은 선물이지만 기분 좋게 받아주길 바래.\n친구들에게도 많이 알려줄거지?",
        "바쁘다 바빠~ 친구들이 보내준 엽서에\n답장하느라 눈코뜰새가 없네\n그래도 선물을 빼먹을 순 없지~!\n어서 받아줘!!",
    ];

    public Text? labelReply;
    /// <summary>Picks the text shown; a test may fix it.</summary>
    public static Func<int, int> Pick { get; set; } = Random.Shared.Next;

    /// <summary>
    /// Pick is static and outlives any one popup, so the registered action puts the random picker
    /// back after a replacement.
    /// </summary>
    static VushiReplyPopup() => ProcessState.Register(() => Pick = Random.Shared.Next);

    protected override void Start()
    {
        base.Start();
        // Pick receives 8, the array's length, and should return 0 to 7; the clamp turns a
        // replaced picker's 8 into 7 and -1 into 0.
        if (labelReply != null) labelReply.Value = REPLY_MESSAGES[Math.Clamp(Pick(REPLY_MESSAGES.Length), 0, REPLY_MESSAGES.Length - 1)];
    }

    private void Click(POPUP_BUTTON_TYPE type)
    {
        // On false the popup stays open.
        if (SendButtonClick(type, this)) ClosePopup();
    }

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<VushiReplyPopup>("VushiReplyPopup", new Vector2(700, 460), "뷔시의 답장", out var p);
        var t = root.Transform;
        p.labelReply = FriendUi.Text(t, "Reply", "", new Vector2(0, 30), new Vector2(620, 220), 26, FriendUi.Ink);
        FriendUi.Btn(t, "Close", "닫기", new Vector2(-130, -150), new Vector2(220, 64), 'b', () => p.Click(POPUP_BUTTON_TYPE.CANCEL));
        FriendUi.Btn(t, "Ok", "선물함 가기", new Vector2(130, -150), new Vector2(220, 64), 'a', () => p.Click(POPUP_BUTTON_TYPE.OK));
        return root;
    }
}
