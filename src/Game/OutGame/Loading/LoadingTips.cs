/*
 * Chooses the list of tips from which LoadingScene.setGameTip takes one by index. The robot's
 * target gets its own list whatever the game; every other target gets the common tips, extended by
 * build and game type.
 */
using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Loading;

/// <summary>The tips the loading scene picks one from: the robot's own two, or the general list by edition and game.</summary>
public static class LoadingTips
{
    public static readonly string[] Hogu = ["TIP. 호구로봇도 승리할 수 있습니다.", "TIP. 호구로봇이 올인되지 않으면 언제든 다시 입장할 수 있습니다."];

    /// <summary>
    /// Part of every list but the robot's, which keeps the result non-empty; setGameTip clamps its
    /// index to Count - 1 and would throw on an empty list.
    /// </summary>
    private static readonly string[] Common =
    [
        "TIP. 친구끼리 복권을 선물할 수 있어요.", "TIP. 구슬월드에 추가 보상이 기다리고 있어요.", "TIP. 더 많은 고는 레벨업의 지름길!",
        "TIP. 올인방지 꿀팁? 금고에 머니를 넣어두기!", "TIP. 많이 이겼던 날도 있었을 거예요.", "TIP. 클래스에 가입하고 특별혜택 받으세요.",
        "TIP. 친구를 초대해보세요. 친구대전의 묘미!", "TIP. \"인타\"는 \"뷔시\"의 여자친구랍니다.", "TIP. 자유채널에선 퀘스트를 달성할 수 없어요.",
        "TIP. 일일퀘스트, 놓치지 않을 거예요!", "TIP. 맞고룰에서 진정한 승부를 겨뤄보세요.", "TIP. 맞고룰은 보너스피뺏기와 2장폭탄이 없어요.",
        "TIP. 아이템은 내가방에서 [사용하기]로 장착하세요.", "TIP. 이모티콘으로 감정을 표현해 보세요.",
        "TIP. 공정한 패분배 글로벌 인증 획득! 퀼른은 결과에 개입할 수 없습니다.",
    ];

    private static readonly string[] Mobile =
    [
        "TIP. 즐기는 당신이 던로의 주인공입니다.", "TIP. 전국민이 사랑하는 1등 맞고, 퀼른 던로!", "TIP. 부모님께 퀼른 던로 하나 놔드려야겠어요.",
        "TIP. “User..”는 임시회원의 닉네임입니다.", "TIP. 점당머니를 누르면 옵션을 변경할 수 있어요.", "TIP. 로비 배경에 귀여운 무언가가 떠다녀요!",
        "TIP. 던로와 함께 좋은 하루 보내세요.",
    ];

    private const string Portrait = "TIP. 세로화면으로 설정하면 한 손만 써도 돼요.";

    /// <summary>The list for a loading target and the join-room game type.</summary>
    public static IReadOnlyList<string> For(pConst.Move type, eGAME_TYPE gameType)
    {
        if (type == pConst.Move.Loading_InGame_Hogu) return Hogu;
        // A fresh copy per call, so the additions below never reach the shared array. Off the PC
        // build, MATGO gets 15 + 7 + 1 = 23 tips; GOSTOP on the PC build gets the 15 alone.
        var list = new List<string>(Common);
        if (!QTL_Environment.Instance.isQuilnStorePC) list.AddRange(Mobile);
        if (gameType != eGAME_TYPE.GOSTOP) list.Add(Portrait);
        return list;
    }
}
