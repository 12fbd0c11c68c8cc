using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.Tests.Support;

/// <summary>
/// Two-seat hands recorded by LocalServer's hand recorder in a robot room, played by the same scripted
/// player seat as <see cref="GostopRecordings"/>: it starts, picks, plays its lowest card, goes once and
/// then stops, says yes to every other question and leaves at the result.
/// </summary>
public static class MatgoRecordings
{
    /// <summary>
    /// Records the first hand, from seed <paramref name="firstSeed"/> on, that the player is asked to go
    /// in and that ends on a stop; its file under <paramref name="directory"/>.
    /// </summary>
    public static string RecordGoAndStop(string directory, ulong firstSeed = 1)
    {
        for (ulong seed = firstSeed; seed < firstSeed + 2000; seed++)
        {
            var dir = Path.Combine(directory, $"seed{seed}");
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            MatgoRoom room = null!;
            var clock = new GostopRecordings.Clock();
            var player = new GostopRecordings.ScriptedPlayer(() => room, () => GostopRecordings.FirstCard(room.Hand!.Hand(0), room.View!), clock);
            room = new MatgoRoom(1, 1, new MatgoRoomOptions
            {
                Seed = seed, Clock = clock, Accounts = new MemoryRoomAccounts(), MoneyPerPoint = 50, RecordDirectory = dir, RecordRun = "matgo",
            });
            room.Join(player, """{"nickname":"나"}"""u8.ToArray());
            room.OnRoomMessage(GostopRecordings.PlayerGsn, RoomCodec.Encode(new CS_Answer { Type = eCS_TYPE.GRCLevel, Grclevel = new CS_GRCLevel { StoreType = "PC" } }));
            player.Run();
            var file = Directory.Exists(dir) ? Directory.GetFiles(dir, "*" + HandRecorder.Extension).SingleOrDefault() : null;
            if (file != null && player.Asked && room.Hand is { IsOver: true } h && h.Outcome!.Kind == MatgoEndKind.Stop) return file;
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        throw new InvalidOperationException("no seed gave a two-seat hand with a go and a stop");
    }
}
