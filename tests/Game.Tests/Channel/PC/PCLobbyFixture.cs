/*
 * Builds the PC lobby for the tests of its parts and gives them short ways to the controllers,
 * rows, drawn texts and pointer. A test composes an answer with Lists or Matgo and hands it to
 * Show, which builds the scene, replaces its web calls and runs frames until the lobby stands. The
 * other members read the current scene, so they are of use only after Show.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Matgo.Tests.Support;
using QRV;
using static Matgo.Tests.Game.Channel.ChannelFixtures;

namespace Matgo.Tests.Game.Channel.PC;

/// <summary>The PC lobby screen built as the program builds it, fed a lobby answer through the scene's own data road.</summary>
public abstract class PCLobbyTest : StartupTest
{
    protected readonly ChannelRecorder Neighbours;

    protected PCLobbyTest()
    {
        Neighbours = ChannelRecorder.Install();
    }

    /// <summary>A lobby "value" with the channel lists of the given game types (Matgo is "3", Go-Stop "4").</summary>
    protected static string Lists(long money = 1_000_000, long safe = 0, string more = "", long marbles = 0, params (int Game, string Entries)[] games)
    {
        // Each game adds a piece such as ,"3":[...]; without games nothing is added.
        var lists = string.Concat(games.Select(g => ",\"" + g.Game + "\":[" + g.Entries + "]"));
        // The lists go inside the object that ends in the version, so the match takes in the
        // closing brace and puts it back behind them. If Value wrote that text differently, the
        // answer would silently carry no lists.
        return Value(null, money, safe, more, marbles).Replace("\"server_channel_version\":7}", "\"server_channel_version\":7" + lists + "}", StringComparison.Ordinal);
    }

    protected static string Matgo(params string[] entries) => Lists(games: (3, string.Join(",", entries)));

    protected PCChannelUIController Show(string value, params (int Id, int Count)[] counts)
    {
        Host.BeginBuild();
        PCChannelLayout.Build("PCChannel");
        Host.EndBuild();
        var scene = MobChannelScene.Instance!;
        // Just these two paths are answered; a request for any other one throws on the dictionary
        // lookup.
        var answers = new Dictionary<string, string> { ["lobby"] = Answer(value), ["channel/info"] = "{\"result\":1,\"value\":{}}" };
        scene.webRequest = (path, _) => Task.FromResult(new QRVBuisinessContentsResult(path, answers[path]));
        // Calls the receiver at once, within the request, with one category for each pair given to
        // Show.
        scene.categoryRequest = receiver => receiver(new AnsCategoryList { Categories = counts.Select(c => new CategoryInfo(c.Id, "", 100, c.Count)).ToList() });
        // The replaced calls are in place before the first of these frames, so the scene never
        // asks the real ones.
        Frames(3);
        return scene.uiController!;
    }

    /// <summary>
    /// Goes through the instance at each use, so after a second Show it gives the new lobby's
    /// controller.
    /// </summary>
    protected PCChannelUIController UI => MobChannelScene.Instance!.uiController!;
    protected PCChannelListController Tabs => UI.channelListController!;
    protected PCChannelExtraUIController Entry => UI.channelExtraUIController!;

    /// <summary>The list of the open tab.</summary>
    protected PCChannelListBase OpenList => Tabs.channelListGroup.Single(l => l.SceneObject.ActiveSelf);

    /// <summary>The rows the open tab shows, in order.</summary>
    protected List<PCChannelItem> Rows => OpenList.controller!.listItem.ToList();

    protected PCChannelItem Row(int channelSrl) => Rows.Single(r => r.channelInfo!.channelSrl == channelSrl);

    protected List<string> Texts => Host.DrawList.Texts().ToList();

    protected static Vector2 CenterOf(SceneObject o) => o.RectTransform!.ScreenRect.Center;

    /// <summary>
    /// The buttons are states of this one frame: a drag repeats left, and a release is the next
    /// call without it.
    /// </summary>
    protected void Pointer(Vector2 at, bool left = false, bool right = false) =>
        Host.Frame(0.02f, new InputSnapshot { PointerPosition = at, PointerDown = left, SecondaryPointerDown = right });
}
