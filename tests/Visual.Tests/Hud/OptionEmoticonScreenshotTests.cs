/*
 * Replays a short recorded room up to the deal, then works the options panel and the emoticon list
 * on it. Table builds the host and the fields that Run, Shot and Tap use, so it has to come first
 * in a test, and Close undoes the static state in a finally block. Run advances time without
 * drawing to the window; Shot draws, saves and returns the texts. What the player's actions send
 * is read back from the recording room link, and the opponent's emoticon arrives as an encoded
 * message.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Visual.Hud;

/// <summary>
/// The options panel and the emoticons on the real renderer, reached as a player reaches them: the
/// info button, the emoticon button and its tabs, an emoticon shown at each seat.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OptionEmoticonScreenshotTests(SharedWindow shared)
{
    private const float Dt = 1f / 60;
    private const long Me = SampleHand.Me, Opponent = SampleHand.Opponent;

    /// <summary>
    /// Builds a user message whose effect list holds the given codes; these decide which emoticon
    /// kinds the seat owns.
    /// </summary>
    private static SC_Request Owning(long gsn, string name, params string[] codes) => new()
    {
        Type = eSC_TYPE.UserInfo,
        Userinfo = new SC_UserInfo
        {
            Userdata = new thUserData
            {
                Gsn = gsn, Nicknamefull = name, Money = 1_000_000,
                Effect_list = codes.Select(c => new thEffect { Code = c, End_date = 20991231000000 }).ToList(),
            },
        },
    };

    /// <summary>
    /// Assigned by Table, together with the folder and the room link.
    /// </summary>
    private EngineHost host = null!;
    private TempFolder? folder;
    private RecordingRoomMessageLink room = null!;

    /// <summary>A replayed table with both seats owning the mascot kind (and the player the text kind), dealt.</summary>
    private InGameScene Table(string name)
    {
        var window = shared.Window;
        folder = new TempFolder("matgo-visual-" + name);
        var data = folder.Path;
        host = new EngineHost(window.CreateServices(data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(host, data);
        room = new RecordingRoomMessageLink();
        // The recording link takes the place of the room connection before the table opens, so the
        // answers sent from then on can be asserted.
        InGameServices.Room = room;
        GameData.Reset();
        GameData.userInfo.gsn = Me;
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        // The first number is the time in milliseconds at which the message is replayed. Room and
        // seats come before the deal at 100 ms, since the deal needs both players.
        var script = new List<(long, SC_Request)>
        {
            (0, SampleHand.RoomInfo()), (10, SampleHand.Silent(false)),
            (20, Owning(Me, "나", "emt_vushi", "emt_text")), (30, Owning(Opponent, "상대", "emt_vushi")),
            (100, SampleHand.Race(SampleHand.DealStream())),
        };
        using var memory = new MemoryStream();
        // Disposing the writer completes the stream; leaveOpen keeps the memory usable, and it is
        // rewound afterwards so the reader starts at the first message.
        using (var writer = new RoomStreamWriter(memory, leaveOpen: true))
            foreach (var (ms, m) in script) writer.WriteServer(m, ms);
        memory.Position = 0;
        using var reader = new RoomStreamReader(memory);
        TableReplay.Open(reader.ReadAll().ToList());
        // The last message is due at 0.1 s; the rest of the 4 seconds lets the deal play out.
        Run(4.0f);
        return InGameScene.Instance!;
    }

    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
    }

    private List<string> Shot(string name)
    {
        shared.Window.DrawFrame(host.DrawList);
        shared.Window.SaveScreenshot(Pictures.ArtifactPath(name));
        return host.DrawList.Texts().ToList();
    }

    /// <summary>
    /// Clicks the middle of a drawn text. With several matches the last one drawn is taken, as it
    /// lies on top. With position (100, 50), origin (0, 0) and size (40, 20) the pointer goes to
    /// (120, 60).
    /// </summary>
    private void Tap(string text)
    {
        var run = host.DrawList.Commands.LastOrDefault(c => c.Kind == DrawKind.Text && c.Text == text);
        // Without a match the default command has a null text, so the failure names the missing
        // caption.
        Assert.True(run.Text != null, $"\"{text}\" is not on screen");
        var at = run.Position - run.Origin + run.Size / 2;
        // Press, release and idle take a frame each, because a click needs the pointer to go down
        // in one frame and up in a later one.
        host.Frame(Dt, new InputSnapshot { PointerPosition = at, PointerDown = true });
        host.Frame(Dt, new InputSnapshot { PointerPosition = at });
        host.Frame(Dt, InputSnapshot.Idle(at));
    }

    /// <summary>
    /// Sets the store back as well, since the phone test changes that static value and the other
    /// test expects the default edition.
    /// </summary>
    private void Close()
    {
        host.Shutdown();
        ProgramBoot.Reset();
        TestServices.Reset();
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        folder?.Dispose();
    }

    [VisualFact]
    public void The_phone_options_panel_slides_in_with_the_voice_chooser_and_vibration()
    {
        try
        {
            Table("options-phone");
            // The boot reads the default edition; the popup, made on first opening, follows the store.
            QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
            Tap("옵션");
            Run(0.6f);
            var texts = Shot("options-panel-phone.png");
            Assert.Contains("진동", texts);
            Assert.Contains("남자1", texts);
            // The arrow moves the voice chooser on by one, from the first male voice to the
            // second.
            Tap(">");
            Run(0.2f);
            Assert.Contains("남자2", host.DrawList.Texts());
        }
        finally
        {
            Close();
        }
    }

    [VisualFact]
    public void The_options_panel_the_emoticon_list_on_each_tab_and_emoticons_at_the_seats_draw_on_the_table()
    {
        try
        {
            var scene = Table("emoticon");

            Tap("옵션");
            Run(0.5f);
            var texts = Shot("options-panel.png");
            Assert.Contains("게임 설정", texts);
            Assert.Contains("카드 속도", texts);
            Tap("느리게");
            Run(0.4f);
            Tap("닫기");
            Run(0.4f);
            Assert.DoesNotContain("게임 설정", host.DrawList.Texts());
            // Changing the card speed and closing the panel must have sent the room settings.
            Assert.Contains(room.SentAnswers(), a => a.Type == eCS_TYPE.SetRoom);

            var layer = EmoticonLayer.Instance!;
            Tap("이모티콘");
            Run(0.3f);
            Shot("emoticon-list-basic.png");
            Assert.True(TableKit.Shown(layer.emoticonBasicObj));
            // Tabs are chosen through the layer itself: index 1 is the mascot list and index 2 the
            // text list.
            layer.OnClickTab(layer.emoticonTabList[1]);
            Run(0.2f);
            Shot("emoticon-list-mascot.png");
            Assert.True(TableKit.Shown(layer.emoticonVushiObj));
            layer.OnClickTab(layer.emoticonTabList[2]);
            Run(0.2f);
            texts = Shot("emoticon-list-text.png");
            Assert.Contains(EmoticonViews.TextLines[0], texts);

            layer.OnClickEmoticon(layer.emoticonTextObj!.GetComponentsInChildren<EmoticonButton>()[4]);
            scene.InGameQRVRecvMessage(RoomCodec.Encode(new SC_Request
            {
                Type = eSC_TYPE.ShowEmoticon, Showemoticon = new SC_ShowEmoticon { Gsn = Opponent, Idx = 6, EffectCode = EmoticonLayer.EFFECTCODE_VUSHI },
            }));
            Run(0.5f);
            texts = Shot("emoticon-at-seats.png");
            Assert.Contains(EmoticonViews.TextLines[4], texts);
            Assert.Contains(host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && c.Texture?.Name == "emoticon/mascot6");
            // The player's own choice must also have gone out to the room, marked with the text
            // kind's code.
            Assert.Contains(room.SentAnswers(), a => a.Type == eCS_TYPE.ShowEmoticon && a.Showemoticon!.EffectCode == EmoticonLayer.EFFECTCODE_TEXT);
        }
        finally
        {
            Close();
        }
    }
}
