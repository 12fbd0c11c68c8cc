/*
 * Draws the lobby's event popups from banners the test seeds into the embedded server. Boot seeds
 * the account, starts the program and waits for the lobby; each step then opens something, waits
 * for it with Until, and saves it with Pictured or Shot. Banners writes the seed for a given
 * number of events, and seeding again while the lobby is up changes what the next opening of the
 * list shows. Boot has to come first, since the other helpers use the program and window it sets.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Tests.Support;
using Xunit;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Visual.Lobby;

/// <summary>
/// The lobby's events drawn in a real window against an embedded LocalServer, under artifacts/visual:
/// the event list with five, four and one banners, an event's detail picture, the news on its goods
/// banner and the lucky-chance offer on the PC edition; the family-game scene on the phone edition.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EventsScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Used both to look up the account number for the seed and to log in. The two must agree, or
    /// the seed would go to another account.
    /// </summary>
    private const string Device = "visual-events";
    private BootedProgram? _program;
    private RaylibWindow? _window;

    public void Dispose() => _program?.Dispose();

    private BootedProgram Program => _program!;

    /// <summary>
    /// Runs and draws frames until the condition has held in `settle` of them; frames where it
    /// fails are not counted but do not reset the count. The default 30 frames at 1/20 s give 1.5
    /// simulated seconds for opening animations to end, while the 30 second limit is wall time.
    /// </summary>
    private void Until(Func<bool> condition, string what, int settle = 30)
    {
        var watch = Stopwatch.StartNew();
        var settled = 0;
        while (settled < settle)
        {
            Assert.True(watch.ElapsedMilliseconds < 30000, what + " was not reached; screen: " + string.Join("|", Program.Texts));
            Program.Frame();
            _window!.DrawFrame(Program.Host.DrawList);
            if (condition()) settled++;
            Thread.Sleep(1);
        }
    }

    private void Shot(string name) => _window!.SaveScreenshot(Pictures.ArtifactPath("events-" + name + ".png"));

    /// <summary>The screen saved once every picture asked for has arrived, with each event tile, banner and card picture drawn.</summary>
    private void Pictured(string name)
    {
        // Pictures arrive on their own time, so the wait comes first and the draw after it;
        // without the second draw the window could still show the frame before they came.
        Program.PicturesArrived();
        _window!.DrawFrame(Program.Host.DrawList);
        Shot(name);
        PictureBlocks.AssertNone(Pictures.ArtifactPath("events-" + name + ".png"));
    }

    private void Boot(string? store, Func<long, string> seed)
    {
        _window = shared.Window;
        // Steps of 1/20 s let animations pass in fewer frames than at 60 a second.
        _program = new BootedProgram("visual-events", engine: d => _window.CreateServices(d), width: _window.ScreenWidth, height: _window.ScreenHeight, dt: 1 / 20f);
        // Seeded before the program boots, so the lobby's first load already gets these events.
        Program.Server.Seed(seed(Program.GsnOf(Device)));
        Program.Boot(new ProgramStart { Store = store, Device = Device });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading(), "the lobby", 20);
    }

    /// <summary>
    /// Names, pictures and colours are read by the same index and have five entries each, so
    /// Banners takes at most 5.
    /// </summary>
    private static readonly string[] Names = ["주말 출석 이벤트", "핫타임 두 배", "족보 이벤트", "친구 초대", "동영상 보고 머니"];
    // The event tiles' pictures, drawn at the big tile's size as LocalServer serves them: each tile shows its own at its own size.
    private static readonly string[] Pictures_ = ["banner_promotion.png", "banner_goldcar.png", "banner_promotion.png", "banner_goldcar.png", "banner_promotion.png"];
    private static readonly string[] Colours = ["7B1FA2", "C62828", "2E7D32", "1565C0", "EF6C00"];

    /// <summary>
    /// Builds the seed for events e0 to e(n-1). Even ones are marked new, and the category runs (i
    /// + 5) % 8, which gives 5, 6, 7, 0, 1 for five events.
    /// </summary>
    private static string Banners(int n) => "{\"banners\":[" + string.Join(",", Enumerable.Range(0, n).Select(i =>
        $$"""{"event_key":"e{{i}}","name":"{{Names[i]}}","memo":"12월 31일까지","banner_type":"P","new_check":{{(i % 2 == 0 ? 1 : 0)}},"category":{{(i + 5) % 8}},"bg_color":"{{Colours[i]}}","img":"{{Pictures_[i]}}","detail_img":"{{Pictures_[i]}}","event_img":"banner_promotion.png","link_type":"I","link":"Store"}""")) + "]}";

    /// <summary>
    /// Fails unless exactly one list is open, so it must not be read before the popup exists.
    /// </summary>
    private EventShowPopup List => Assert.Single(EngineObject.FindObjectsOfType<EventShowPopup>());

    [VisualFact]
    public void The_event_list_its_detail_the_news_and_the_chance_offer_are_drawn()
    {
        // Cuts the closing brace off the banners' JSON, so that the chance window can be added to
        // the same object.
        Boot(null, gsn => Banners(5)[..^1] + $$""","chance_windows":[{"gsn":{{gsn}},"type":1,"seconds":3600}]}""");

        Program.Tap("이벤트");
        // Shows is asked first: while it is false, List is not evaluated and its assertion cannot
        // fail too early.
        Until(() => Program.Shows("동영상 보고 머니") && List.isPopupOpened, "the list of five");
        Pictured("list-5");
        // With five events the last two land in this part of the list.
        Assert.Equal(["e3", "e4"], List.typeC_List!.eventList.Select(i => i.eventInfo?.eventKey));

        foreach (var n in new[] { 4, 1 })
        {
            Program.Server.Seed(Banners(n));
            Program.AsProgram(() => ChannelPopupList_0.TryShowEventListPopup(true));
            // The count in the popup's own data tells the new list from the one opened before it.
            Until(() => List.Context!.eventInfoList.Count == n, "the list of " + n);
            Pictured("list-" + n);
        }
        Assert.True(List.typeB_T!.emptyEvent!.ActiveInHierarchy);

        // One banner is seeded by now, so the large tile holds e0.
        Program.AsProgram(() => ChannelManualPopupList.Instance!.OpenChannelManualEventDetail(List.typeA!.eventInfo!, ""));
        Until(() => EngineObject.FindObjectOfType<EventDetailPopup>() != null, "the detail picture");
        Pictured("detail");
        // Walks a copy, because closing a popup can take it out of the list being walked.
        foreach (var p in PopupManager_0.Instance!.popupList.ToList()) p.popupObj?.GetComponent<Popup_0>()?.ClosePopup();
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && PopupManager_0.Instance!.popupList.Count == 0, "the lobby again", 20);

        Program.Tap("뉴스");
        Until(() => Program.Shows("머니 특가"), "the news");
        Program.Tap("머니 특가");
        Until(() => Program.Shows("상점 신상품 안내"), "the goods banner");
        Pictured("news-goods");
        var news = Assert.Single(EngineObject.FindObjectsOfType<NewsPopup>());
        Program.AsProgram(news.OnClickClose);
        Until(() => EngineObject.FindObjectOfType<NewsPopup>() == null, "the news closed", 4);

        Program.AsProgram(() =>
        {
            // Set just before the step opens, since the offer is chosen from this shared state.
            ChannelShared.Instance.chanceOrder = eCHANCE_SET_TYPE.kLuckyOne;
            ChannelPopupList_0.Instance!.OnOpenAutoPopup(Step.IsLuckyChanceNew, false);
        });
        Until(() => Program.Shows("머니 1억"), "the lucky offer");
        // Saved without Pictured, so neither the wait for pictures nor the check for blank blocks
        // applies to this one.
        Shot("chance");
    }

    [VisualFact]
    public void The_family_game_scene_is_drawn_on_the_phone_edition()
    {
        // The store name selects the phone edition, where the first test passes null for the PC
        // one; the empty object seeds no events.
        Boot("GOOGLE_PLAY", _ => "{}");

        Program.Tap("패밀리게임");
        Until(() => Program.Shows("고스톱 친구") && Program.Shows("섯다 한판"), "the family games");
        Pictured("family-game");
        Assert.Equal("FamilyGame", QRVHandle_0.currentSceneName);
    }
}
