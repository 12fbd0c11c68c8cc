using Matgo.Core;

namespace Matgo.Game.Friends;

/// <summary>The friend-fight manager of this build: one invitation at a time, reasons not shown.</summary>
public sealed class QRVUserContentsManager : QRVUserContentsManager_0<QRVUserContentsManager>
{
    private static readonly pConst.Move[] NoInviteScenes =
    [
        pConst.Move.Intro, pConst.Move.IntroAutoLogin, pConst.Move.IntroExternLogin, pConst.Move.Choice3Kwang,
        pConst.Move.Vushivushibangbang, pConst.Move.Loading_InGame, pConst.Move.Loading_InGameDirect, pConst.Move.Loading_InGameInvite,
    ];

    public override bool DeferExistingInvite() => false;

    public override void ShowSmallToast(string nickName, string reason, float delay) { }

    public override bool IsEnableInviteScene() => !NoInviteScenes.Contains(QRVHandle_0.currentScene);

    public override bool IsMiniGameScene() => QRVHandle_0.currentScene is pConst.Move.Choice3Kwang or pConst.Move.Vushivushibangbang;

    public override string GetGameTypeName() => currentInviter.gameType switch
    {
        4 => "고스톱",
        3 => "맞고",
        _ => "던로",
    };

    public override void TryGoInviteRoom() => InGameScene.Instance?.TryGoInviteRoom();

    // The panel knows no sanction: a sanctioned friend is simply busy.
    public override void SendCommandToInGame(eFRIEND_FIGHT_COMMAND command, long sender, int key, long roomID) =>
        InviteLayer.Instance?.RecvFriendFightCommand((int)(command == eFRIEND_FIGHT_COMMAND.AUTO_NOWAY ? eFRIEND_FIGHT_COMMAND.AUTO_BUSY : command), sender, key, roomID);
}
