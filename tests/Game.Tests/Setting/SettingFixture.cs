/*
 * Gives the settings tests a running game with a fake server connection, the popup templates and a
 * recorder for calls to neighbouring code. The constructor installs these, Open then navigates to
 * the settings scene, and OpenAndAnswer also answers the scene's request for the stored options.
 * Further helpers read sent web requests, the drawn texts and the popup stack.
 */
using System.Text;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using QRV;
using Xunit;

namespace Matgo.Tests.Game.Setting;

/// <summary>
/// The start-up fixture (platform manager on a fake client, manual clock) with the UI framework's
/// templates and the settings scene registered as the program registers them.
/// </summary>
public abstract class SettingTest : StartupTest
{
    protected SettingTest()
    {
        UiTemplates.Install();
        OutGameFrame.Install();
        Neighbours = OutGameRecorder.Install();
        QTL_Environment_0.DeviceModel = () => "PC";
    }

    protected OutGameRecorder Neighbours { get; }

    protected HeadlessWindow Window => (HeadlessWindow)Host.Services.Window;

    protected List<string> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>
    /// The # directly after the path makes the match end there, so a request whose path merely
    /// begins the same is left out.
    /// </summary>
    protected ReqQuilnBusinessContents[] WebSent(string path) =>
        Client.Sent.OfType<ReqQuilnBusinessContents>().Where(r => r.URL!.Contains("/api/xvkr/" + path + "#", StringComparison.Ordinal)).ToArray();

    protected static JsonDictionary Body(ReqQuilnBusinessContents r) => Json.Deserialize(Encoding.UTF8.GetString(r.BusineesContentsMessage.RealValue!))!;

    /// <summary>
    /// Answers the newest request for the path by repeating its URL, so a request must already have
    /// been sent; with none, the index fails. Two frames then let the answer be handled.
    /// </summary>
    protected void AnswerLast(string path, string body)
    {
        Client.Answer(new AnsQuilnBusinessContents { URL = WebSent(path)[^1].URL, BusinessContentsMessage = Encoding.UTF8.GetBytes(body) });
        Frames(2);
    }

    public const string Blocked = "{\"result\":1,\"key\":\"RES_USROPT\",\"value\":{\"user_option\":{\"option_info\":\"1\"}}}";
    public const string Accepted = "{\"result\":1,\"key\":\"RES_USROPT\",\"value\":{\"user_option\":{\"option_info\":\"0\"}}}";

    /// <summary>The settings scene opened through navigation from the lobby, connected, with its first frames run.</summary>
    protected SettingScene Open()
    {
        if (!QRVHandle_0.IsConnected) Connect();
        // The lobby is set as the current scene by hand, so navigation starts from it without
        // loading it.
        QRVHandle_0.currentScene = pConst.Move.Channel;
        QRVHandle_0.currentSceneName = "Channel";
        QRVHandle.ChangeScene(pConst.Move.Setting);
        Frames(3);
        return Assert.IsType<SettingScene>(SettingScene.Instance);
    }

    protected SettingScene OpenAndAnswer(string answer = Accepted)
    {
        var scene = Open();
        AnswerLast(SettingOptionSync.ReadPath, answer);
        // Guards the tests that follow: the notification options count as filled once the read has
        // been answered.
        Assert.True(scene.NotiFilled);
        return scene;
    }

    protected static void OpenTab(SettingScene scene, int index) => scene.tab!.OpenTab(index);

    protected static PopupManager ScenePopups => PopupManager_0.Instance!;

    /// <summary>
    /// The last entry in the list is the topmost popup; an empty list gives null.
    /// </summary>
    protected Popup? TopPopup => ScenePopups.popupList.Count == 0 ? null : ScenePopups.popupList[^1].popupObj?.GetComponent<Popup>();

    protected static void Press(Popup popup, POPUP_BUTTON_TYPE type)
    {
        var form = (BasePopup_0)popup;
        // The close button is kept apart from the bottom row. Other types are searched there, and
        // First throws if the popup has no such button.
        var button = type == POPUP_BUTTON_TYPE.CLOSE ? form.closeBtn! : form.btmBtnList.First(b => b.buttonType == type);
        popup.OBB_OnClickButton(button.SceneObject);
    }

    protected override void OnDispose()
    {
        // The device model is a static delegate, so a phone model chosen by a test would otherwise
        // carry over into the next one.
        QTL_Environment_0.DeviceModel = () => "PC";
    }
}
