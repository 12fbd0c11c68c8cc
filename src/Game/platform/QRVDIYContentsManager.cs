using Matgo.Core;

namespace Matgo.Game.Platform;

/// <summary>Receives messages forwarded from DIY objects and ignores them; no flow of the game creates it.</summary>
public sealed class QRVDIYContentsManager : QTL.Singleton<QRVDIYContentsManager>
{
    public readonly QRVHandle_0 qrvHandle = new();

    public override void Initialize() => qrvHandle.RegistForwardFromDiy(RecvForwardFromDIY);

    private static void RecvForwardFromDIY(QRV.Buffer message) { }
}
