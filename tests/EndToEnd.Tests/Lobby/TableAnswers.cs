using Matgo.Game;
using Matgo.RoomProtocol;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// Plays a table as a player on auto play: the start button starts each hand by itself, auto play
/// from the first turn on plays it, and each result, which has no screen yet, is answered (another
/// hand until <paramref name="hands"/> were played). Auto play reserves the exit, so the room lets
/// the seat go at the result of the hand it came on in. Call <see cref="Answer"/> every frame; it
/// hooks each new table once.
/// </summary>
public sealed class TableAnswers(int hands)
{
    private InGameScene? table;

    public int Results { get; private set; }

    public void Answer()
    {
        if (InGameScene.Instance is not { } scene || ReferenceEquals(scene, table)) return;
        table = scene;
        scene.fromGRC.RegistReceiver(eSC_TYPE.ReqSelectCard, _ =>
        {
            InGameServices.AutoPlay.EnableUserAutoPlay(false);
            return 0;
        });
        scene.fromGRC.RegistReceiver(eSC_TYPE.ReqResult, _ =>
        {
            Results++;
            scene.toGRC.SendResult(Results < hands, false, false);
            return 0;
        });
    }
}
