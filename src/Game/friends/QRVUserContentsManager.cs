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

    private InGameTable? table;

    /// <summary>Hands the manager each table as it is made: an accepted invitation leaves it, and its invite panel hears the answers.</summary>
    public void Attend(InGameTable made) => table = made;

    // The table handed last while it runs; none (nothing to leave, no panel to tell) in the lobby or once it is gone.
    private InGameTable? Running => table is { IsRunning: true } running ? running : null;

    public override void TryGoInviteRoom() => Running?.Scene.TryGoInviteRoom();

    // The panel knows no sanction: a sanctioned friend is simply busy.
    public override void SendCommandToInGame(eFRIEND_FIGHT_COMMAND command, long sender, int key, long roomID) =>
        Running?.Layer<InviteLayer>()?.RecvFriendFightCommand((int)(command == eFRIEND_FIGHT_COMMAND.AUTO_NOWAY ? eFRIEND_FIGHT_COMMAND.AUTO_BUSY : command), sender, key, roomID);
}
