using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Tests.EndToEnd.Startup;
using QRV;
using Xunit;

namespace Matgo.Tests.EndToEnd.Screen;

/// <summary>The nickname dialog against LocalServer over TCP: a refusal, a change, and the new name on the next login, in the lobby and at the table.</summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class ProfileNicknameEndToEndTests : IDisposable
{
    private readonly BootedProgram game = new();

    public void Dispose() => game.Dispose();

    private Vector2 SpriteCentre(string name)
    {
        var c = game.DrawList.Commands.Last(d => d.Kind == DrawKind.Sprite && d.Texture?.Name == name);
        return c.Position - c.Origin + c.Size / 2;
    }

    private bool ShowsSprite(string name) => game.DrawList.Commands.Any(d => d.Kind == DrawKind.Sprite && d.Texture?.Name == name);

    [Fact]
    public void A_nickname_changed_in_the_dialog_is_the_one_the_next_login_the_lobby_and_the_seat_panel_show()
    {
        var gsn = game.GsnOf();
        var other = game.Server.Accounts.CreateGuest("someone-else");
        game.Server.Seed("{\"profiles\":[{\"gsn\":" + other.Gsn + ",\"nickname\":\"타짜\"}]}");
        // The first player of the server, whatever account numbers the tables' guests took.
        var guestName = game.Server.Portal!.Api.Directory.Profiles.Nickname(gsn);
        Assert.Equal("손님1", guestName);
        game.Boot();
        game.FramesUntil(() => MobChannelScene.Instance != null);
        game.UntilShown(guestName);
        // The loading shade fades out over the lobby first.
        game.Settle(20);

        var answers = new List<(string Json, bool Ok)>();
        var handle = new QNHandle();
        handle.OpenProfile(QNHandle.eQN_PROFILE_TYPE.nickname, (json, ok) => answers.Add((json, ok)));
        game.FramesUntil(() => ShowsSprite("qn_nickname_bg"));
        game.TapAt(SpriteCentre("qn_nickname_input_bg"));
        game.Type("타짜");
        game.TapAt(SpriteCentre("qn_ok_btn"));
        game.UntilShown("이미 사용 중인 닉네임입니다.");
        Assert.Empty(answers);

        // Back to the field, which still holds the refused name.
        game.TapAt(SpriteCentre("qn_close_btn"));
        game.UntilShown("타짜");
        game.TapAt(SpriteCentre("qn_nickname_input_bg"));
        game.Frame(new InputSnapshot { KeysPressed = [Key.Backspace] });
        game.Frame(new InputSnapshot { KeysPressed = [Key.Backspace] });
        game.Type("고스톱왕");
        game.TapAt(SpriteCentre("qn_ok_btn"));
        game.FramesUntil(() => answers.Count == 1);
        Assert.True(answers[0].Ok);
        Assert.Equal("고스톱왕", Json.Deserialize(answers[0].Json)!.GetDictionary("value")!.GetString("nickname"));
        game.FramesUntil(() => !ShowsSprite("qn_nickname_bg"));

        game.Restart();
        game.FramesUntil(() => MobChannelScene.Instance != null);
        game.UntilShown("고스톱왕");
        Assert.Equal("고스톱왕", GameData.userInfo.nickNameFull);

        // The room: joined as the in-game loading scene does, with the player's own record.
        var link = RoomLink.Open();
        var joined = false;
        var userInfo = Json.Serialize(new JsonDictionary { ["nickname"] = GameData.userInfo.nickNameFull });
        game.Requests.ReqCreateAndJoinRoom(302, userInfo, "", a => joined = ((AnsCreateAndJoinRoom)a).Result.Code == ErrorCode.Success);
        game.FramesUntil(() => joined);
        TableBuilder.Register();
        SceneManager.LoadScene(InGameScene.SceneName);
        game.FramesUntil(() => InGameScene.Instance != null
                         && EngineObject.FindObjectsOfType<UserInfo>().Any(u => u.nickName?.Value == "고스톱왕" && u.nickName.SceneObject.ActiveInHierarchy));
        game.UntilShown("고스톱왕");
        Assert.DoesNotContain(guestName, game.Texts);
        link.Close();
    }
}
