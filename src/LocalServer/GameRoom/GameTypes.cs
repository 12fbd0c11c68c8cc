namespace Matgo.LocalServer.GameRoom;

/// <summary>The games LocalServer has rooms for: Matgo, and Go-Stop at three seats (a channel's id / 100).</summary>
public static class GameTypes
{
    public const int Matgo = 3, Gostop = 4;
}
