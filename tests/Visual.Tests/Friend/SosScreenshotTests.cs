/*
 * Opens the help request popup in the lobby of the partner edition, picks a friend, confirms, and
 * then shows three further notices one after another. The seed gives the player four friends, the
 * last already asked, so the list holds both kinds of row. The request runs against the server and
 * is followed by waits, while the notices are opened directly through Show. Popups are closed
 * before the next one opens, so that each picture has its own on top.
 */
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.Channel.AutoPopup;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Friend;

/// <summary>
/// The help popups of the partner edition drawn in a real window after a real login: the request with a
/// friend asked today and one picked, the done popup, the refused-message popup and the two result
/// notices, under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SosScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    private void Frames(int count) => _program!.Settle(count);

    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private List<string> Texts => _program!.Texts.ToList();

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    /// <summary>
    /// Null when no live request popup exists, which the test also uses to see that it has closed.
    /// </summary>
    private static SosRequestPopup? Request => EngineObject.FindObjectsOfType<SosRequestPopup>().FirstOrDefault(p => p.IsAlive);

    [VisualFact]
    public void The_request_its_done_popups_and_the_result_notices_are_drawn()
    {
        _program = WindowScreen.Program(Window, "visual-sos");
        var me = _program.GsnOf("visual-sos");
        var friends = Enumerable.Range(0, 4).Select(i => _program.GsnOf("visual-sos-" + i)).ToArray();
        var names = new[] { "고스톱친구", "맞고고수", "아주긴닉네임의친구", "어제부탁함" };
        // Friend i takes names[i]; friends[3] is listed under asked, so that row starts as already
        // asked.
        _program.Server.Seed($$"""
            {"profiles":[{"gsn":{{me}},"nickname":"도움이필요해"},{{string.Join(",", friends.Select((g, i) => $$"""{"gsn":{{g}},"nickname":"{{names[i]}}"}"""))}}],
             "members":[{"gsn":{{me}},"friends":[{{string.Join(",", friends)}}]}],
             "sos":[{"gsn":{{me}},"asked":[{{friends[3]}}]}]}
            """);
        _program.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_PINDU", Device = "visual-sos" });

        _program.AsProgram(() =>
        {
            // The flag is set before the routine starts, within the same program step, so the
            // routine finds requests enabled when it runs.
            ChannelShared.Instance.sosRequestEnable = true;
            MobChannelScene.Instance!.StartRoutine(((AutoPopupController)ChannelServices.AutoPopup).IsSosRequest());
        });
        // A live popup may not have its data yet, so context has to be set as well.
        Until(() => Request is { context: not null } && !Loading_0.IsLoading());
        Frames(20);
        var popup = Request!;
        _program.AsProgram(() => popup.OnClickItem(0));
        Frames(6);
        Assert.Contains("고스톱친구", Texts);
        Assert.Contains(SosPopupLayout.ConfirmCaption, Texts);
        Shot("sos-request");

        _program.AsProgram(popup.OBB_OnClickConfirm);
        Until(() => Texts.Contains(SosPopupLayout.DoneLine) && !Loading_0.IsLoading());
        Frames(12);
        Shot("sos-request-done");
        _program.AsProgram(() =>
        {
            // Presses OK on the top popup and closes it if the handler agrees. The wait after it
            // expects the request popup to go as well.
            if (BootedProgram.TopPopup is { } done && done.SendButtonClick(POPUP_BUTTON_TYPE.OK, done)) done.ClosePopup();
        });
        Until(() => Request == null);
        Frames(6);

        // The popup list sits on a scene object made just for this call. The long nickname goes
        // through RejectedNames with the nickname limit, so the picture shows the name as that
        // method prepares it.
        Show(() => new SceneObject("SosList").AddComponent<SosRequestPopupList>().OpenRequestDoneRejectMsgPopup(SosRequestPopup_0.RejectedNames(
            [new SosFriendInfo { info = new() { NickName = "아주긴닉네임의친구" } }], GameData.userInfo.nickNameLimit), (_, _) => true), "sos-request-rejected");
        Show(() => ChannelPopupList_0.Instance!.OnOpenAutoPopup<Popup>(0, ChannelPopupList.sosRescuePopup, false), "sos-rescue");
        Show(() => ChannelPopupList_0.Instance!.OnOpenAutoPopup<Popup>(0, ChannelPopupList.sosSucceedPopup, false), "sos-succeed");
    }

    /// <summary>
    /// Opens one popup, fails if none came back, takes its picture and closes it. The frames after
    /// closing let it leave the screen before the next call.
    /// </summary>
    private void Show(Func<Popup?> open, string name)
    {
        Popup? shown = null;
        _program!.AsProgram(() => shown = open());
        Assert.NotNull(shown);
        Frames(12);
        Shot(name);
        _program.AsProgram(() => shown!.ClosePopup());
        Frames(6);
    }

    public void Dispose() => _program?.Dispose();
}
