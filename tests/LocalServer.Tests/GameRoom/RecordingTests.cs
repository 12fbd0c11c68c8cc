/*
 * Plays scripted hands into one record folder twice and checks that the second run adds its files
 * beside the first run's. Run builds a new room with the same seed and numbers each time, so file
 * names would clash unless the recorder kept them apart; the cases cover different, equal and
 * absent run names.
 */
using Matgo.LocalServer.GameRoom;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

public sealed class RecordingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("matgo-record-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private void Run(string? run, int hands)
    {
        // Every run numbers its rooms and hands from the start again.
        var room = new MatgoRoom(5001, 1, new MatgoRoomOptions { Seed = 7, Clock = new ManualClock(), RecordDirectory = dir, RecordRun = run });
        var driver = new RoomDriver(RoomHandsTests.PlayerGsn, 3) { Room = room, HandsToPlay = hands };
        driver.JoinRoom();
        driver.Run();
        Assert.Equal(hands, driver.Results.Count);
    }

    [Theory]
    [InlineData("20261218T170000Z", "20261218T170105Z")]
    [InlineData("20261218T170000Z", "20261218T170000Z")]
    [InlineData(null, null)]
    public void Two_runs_on_one_folder_keep_every_hand_of_both(string? first, string? second)
    {
        Run(first, 3);
        var before = Directory.GetFiles(dir).ToDictionary(f => f, File.ReadAllBytes);
        Run(second, 4);

        var files = Directory.GetFiles(dir, "*" + HandRecorder.Extension);
        // 3 hands and then 4 make 7 files, one for each hand; the bytes read between the runs show
        // that no earlier file was rewritten.
        Assert.Equal(7, files.Length);
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
