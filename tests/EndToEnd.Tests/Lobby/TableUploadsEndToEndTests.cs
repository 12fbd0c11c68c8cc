using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Table;
using Matgo.RoomProtocol;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// The Go-Stop room entered from the PC lobby over a backend that counts its uploads a frame: the
/// table's pictures go to the GPU a few a frame behind the loading scene, and the table's first
/// frames upload none of them.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class TableUploadsEndToEndTests : IDisposable
{
    private readonly TextureUploadQueue _queue = new();
    private readonly BootedProgram _program;

    public TableUploadsEndToEndTests() => _program = new("table-uploads", dt: 1 / 30f,
        engine: folder => new EngineServices { DataDirectory = folder, CacheDirectory = Path.Combine(folder, "cache"), TextureUploads = _queue });

    public void Dispose() => _program.Dispose();

    [Fact]
    public void The_tables_first_frames_draw_only_pictures_uploaded_behind_the_loading_scene()
    {
        _program.Boot();
        _program.FramesUntil(() => BootedProgram.LobbyReady());
        // As the start's warm-up worker leaves them.
        var ahead = new HashSet<Texture>(TableWarmup.PaintArt().Select(s => s.Texture), ReferenceEqualityComparer.Instance);
        foreach (var t in ahead) _ = t.Pixels;
        _program.Settle(2);
        _program.Tap("게임 변경");
        _program.Settle(2);
        _program.Tap(pConst.Global.GOSTOP);
        _program.FramesUntil(() => ChannelShared.Instance.selectedGame == eGAME_TYPE.GOSTOP && BootedProgram.LobbyReady());
        _program.Settle(2);

        var uploaded = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        var perFrame = new List<int>();
        var late = new SortedSet<string>(StringComparer.Ordinal);
        int tableFrames = 0;
        _program.EachFrame = () =>
        {
            // The window uploads the frame's share before it draws the frame.
            int before = uploaded.Count;
            _queue.Step(t => uploaded.Add(t));
            perFrame.Add(uploaded.Count - before);
            if (InGameScene.Instance is null) return;
            if (tableFrames++ == 0) Assert.False(_queue.Pending);
            foreach (ref readonly var c in _program.DrawList.AsSpan())
                if (c.Texture is { } t && ahead.Contains(t) && !uploaded.Contains(t)) late.Add(t.Name);
        };
        _program.Tap("바로 입장");
        _program.FramesUntil(() => tableFrames >= 30, "the table's first frames");
        _program.EachFrame = null;

        Assert.True(late.Count == 0, $"uploaded at the table's draw: {string.Join(", ", late)}");
        Assert.Contains(ahead, uploaded.Contains);
        // A few a frame, not all in one.
        Assert.True(perFrame.Count(n => n > 0) > 1, $"uploads a frame: {string.Join(" ", perFrame.Where(n => n > 0))}");
        Assert.True(perFrame.Max() < ahead.Count / 2, $"uploads a frame: {string.Join(" ", perFrame.Where(n => n > 0))}");
    }
}
