using Matgo.Game;
using Matgo.RoomProtocol;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// Answers what the table asks that has no screen yet: the start request, and each result (another
/// hand until <paramref name="hands"/> were played). The player's own play is left to auto play.
/// Call <see cref="Answer"/> every frame; it hooks each new table once.
/// </summary>
public sealed class TableAnswers(int hands)
{
    private InGameScene? table;

    public int Results { get; private set; }

    public void Answer()
    {
        if (InGameScene.Instance is not { } scene || ReferenceEquals(scene, table)) return;
        table = scene;
        InGameServices.AutoPlay.EnableUserAutoPlay(false);
        scene.fromGRC.RegistReceiver(eSC_TYPE.ReqStart, r =>
        {
            scene.toGRC.SendStart(r.Reqstart!.Type, r.Serial);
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
