/*
 * Plays the profile dialogs through simulated input and reads the outcome from the last frame's
 * draw list, the recorded REST requests and the caller's Ok and Failed lists. A test opens a
 * dialog through Plug, supplies the portal's replies with Answer, runs frames, and then taps or
 * types at positions looked up among the drawn commands. The order matters: Answer replies to the
 * latest request and positions come from the latest frame, so a frame runs between a reply and the
 * next lookup. The Open helpers carry a dialog to the point where its content is on screen.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Game.Portal.Profile;
using Matgo.Tests.Game.Ui;
using Xunit;
using Constants = Matgo.Game.Portal.Constants;

namespace Matgo.Tests.Game.Portal.Profile;

/// <summary>The profile dialogs as the player sees and uses them: asserted on the frame's draw list.</summary>
[Collection(PortalCollection.Name)]
public sealed class ProfileDialogTests : ProfileTest
{
    /// <summary>
    /// The nickname dialog opens without reading from the portal, so no Answer is needed here. The
    /// frame must come before the tap, because the tap position is taken from the drawn input
    /// background; the tap then gives the field its focus.
    /// </summary>
    private ProfileNicknameDialog OpenNickname()
    {
        Plug.OpenProfile(Constants.ProfileType.nickname, Callback());
        Frames(1);
        Tap(Centre(SpriteOf("qn_nickname_input_bg")));
        return DialogOf<ProfileNicknameDialog>()!;
    }

    /// <summary>
    /// The text belongs to the input of a single frame, so it is entered once; the second frame has
    /// no text and leaves a draw list made after the typing.
    /// </summary>
    private void Type(string text)
    {
        Host.Frame(0.05f, new InputSnapshot { TextTyped = text });
        Frames(1, 0.05f);
    }

    [Fact]
    public void A_nickname_typed_with_line_breaks_is_kept_without_them_and_the_13th_character_is_refused()
    {
        var dialog = OpenNickname();
        Assert.True(dialog.Field!.IsFocused);
        // Six characters go in and the two line breaks are dropped, which leaves four.
        Type("가나\n다\r라");
        Assert.Equal("가나다라", dialog.nickname);
        Assert.Contains("가나다라", Texts);
        // Four characters are already there, so nine more would make 13. The digits 1 to 8 fill
        // the field up to 12 and the 9 is lost; the rest of the typed text is still accepted.
        Type("123456789");
        Assert.Equal("가나다라12345678", dialog.nickname);
        Assert.Contains("가나다라12345678", Texts);
        // Setting the value directly bypasses typing, and the breaks still have to be gone from
        // the nickname after the next frame.
        dialog.Field!.Value = "새\n이름\r\n";
        Frames(1, 0.05f);
        Assert.Equal("새이름", dialog.nickname);
    }

    [Fact]
    public void A_refused_nickname_shows_the_portals_text_and_keeps_what_was_typed()
    {
        var dialog = OpenNickname();
        Type("타짜");
        Tap(Centre(SpriteOf("qn_ok_btn")));
        Assert.Equal("POST /members/profile/nickname/update {\"nickname\":\"타짜\"} token", Requests.Last());
        // The refusal carries its wording in error_message_detail, and that text is what the
        // dialog shows. The OK button disappears with it, so the error view replaces the edit view
        // instead of lying over it.
        Answer(Refusal("이미 사용 중인 닉네임입니다."), ok: false);
        Frames(1, 0.05f);
        Assert.Contains("이미 사용 중인 닉네임입니다.", Texts);
        Assert.DoesNotContain("qn_ok_btn", Sprites);

        // The error view's close only leaves the error view; the typed nickname is back in its field.
        Tap(Centre(SpriteOf("qn_close_btn")));
        Assert.DoesNotContain("이미 사용 중인 닉네임입니다.", Texts);
        Assert.Contains("타짜", Texts);
        Assert.Contains("qn_ok_btn", Sprites);
        // The caller hears nothing about the refusal, because the same dialog stays open for
        // another try.
        Assert.Empty(Failed);
        Assert.Same(dialog, DialogOf<ProfileNicknameDialog>());
    }

    /// <summary>
    /// The letter is matched without regard to case, and an empty or unknown value lights neither
    /// button. The whole sprite list is compared, so an additional sprite or a changed drawing
    /// order fails here too.
    /// </summary>
    [Theory]
    [InlineData("m", "qn_profile_man_on", "qn_profile_woman_off")]
    [InlineData("M", "qn_profile_man_on", "qn_profile_woman_off")]
    [InlineData("F", "qn_profile_man_off", "qn_profile_woman_on")]
    [InlineData("", "qn_profile_man_off", "qn_profile_woman_off")]
    [InlineData("X", "qn_profile_man_off", "qn_profile_woman_off")]
    public void The_gender_buttons_show_the_current_gender(string gender, string male, string female)
    {
        Plug.OpenProfile(Constants.ProfileType.gender, Callback());
        Answer(Success("{\"gender\":\"" + gender + "\"}"));
        Frames(1);
        Assert.Equal(["qn_profileGender_bg", "qn_close_btn", male, female], Sprites);
    }

    /// <summary>
    /// The current gender is M, so the female button starts in its off picture and the change can
    /// be seen. The release frame sends the post and still draws the dialog; the component is gone
    /// only after one more frame.
    /// </summary>
    [Fact]
    public void Pressing_a_gender_closes_at_the_frame_step_after_and_posts_it()
    {
        Plug.OpenProfile(Constants.ProfileType.gender, Callback());
        Answer(Success("{\"gender\":\"M\"}"));
        Frames(1);
        var female = Centre(SpriteOf("qn_profile_woman_off"));
        Pointer(female, true);
        Pointer(female, false);
        // The press frame still draws the dialog, now with the female button on.
        Assert.Contains("qn_profile_woman_on", Sprites);
        Assert.Equal("POST /members/profile/gender/update {\"gender\":\"F\"} token", Requests.Last());
        Frames(1);
        Assert.DoesNotContain("qn_profileGender_bg", Sprites);
        Assert.Null(DialogOf<ProfileGenderDialog>());
    }

    /// <summary>
    /// Two replies are needed: first the player's current serials, then the first-level list. The
    /// frame between them gives the dialog its turn to ask for the list before the second Answer
    /// replies to the latest request. Serials count from 1 in the order given, so the second
    /// district has serial 2.
    /// </summary>
    private ProfileAreaDialog OpenArea(params string[] districts)
    {
        Plug.OpenProfile(Constants.ProfileType.area, Callback());
        Answer(Success("{\"district_srl\":0,\"county_srl\":0}"));
        Frames(1);
        Answer(Success(AreaList(districts, 1)));
        Frames(1);
        return DialogOf<ProfileAreaDialog>()!;
    }

    /// <summary>
    /// Serials rise by one from firstSrl, so two names from 201 get 201 and 202. Names are put into
    /// the JSON unescaped and must not contain quotes or backslashes.
    /// </summary>
    private static string AreaList(IEnumerable<string> names, int firstSrl) =>
        "[" + string.Join(",", names.Select((n, i) => "{\"srl\":" + (firstSrl + i) + ",\"name\":\"" + n + "\"}")) + "]";

    [Fact]
    public void Sejong_closes_at_once_with_county_0_and_fetches_nothing_more()
    {
        OpenArea("서울시", "세종시");
        var asked = Requests.Count();
        Tap(Centre(TextRun("세종시")));
        Assert.Equal("POST /members/profile/geo/update {\"district_srl\":\"2\",\"county_srl\":\"0\"} token", Requests.Last());
        // The tap adds exactly one request, the update itself; a second-level list request would
        // make it two.
        Assert.Equal(asked + 1, Requests.Count());
        Answer(Success("{}"));
        var value = Json.Deserialize(Assert.Single(Ok))!.GetDictionary("value")!;
        Assert.Equal("0", value.GetString("county_srl"));
        // The key has to be present with a null value, which is different from a missing key, so
        // both are checked.
        Assert.True(value.ContainsKey("county_name"));
        Assert.Null(value["county_name"]);
        Frames(1);
        Assert.DoesNotContain("세종시", Texts);
    }

    [Theory]
    [InlineData(4, new[] { 4 })]
    [InlineData(5, new[] { 4, 1 })]
    [InlineData(8, new[] { 4, 4 })]
    public void Areas_lie_in_rows_of_four(int count, int[] rows)
    {
        var names = Enumerable.Range(1, count).Select(i => "지역" + i).ToArray();
        OpenArea(names);
        var runs = names.Select(TextRun).ToList();
        // Runs with the same rounded Y form one row. Groups appear in the order of the names, so
        // five areas must give 4 and then 1.
        Assert.Equal(rows, runs.GroupBy(r => MathF.Round(r.Position.Y)).Select(g => g.Count()));
        // Left to right within a row, in the portal's order.
        foreach (var row in runs.GroupBy(r => MathF.Round(r.Position.Y)))
            Assert.Equal(row.Select(r => r.Position.X).OrderBy(x => x), row.Select(r => r.Position.X));
    }

    [Fact]
    public void Going_back_keeps_the_first_level_choice_marked()
    {
        OpenArea("서울시", "부산시", "대구시");
        Tap(Centre(TextRun("부산시")));
        Assert.Equal("GET /members/profile/geo/list {\"depth\":\"2\",\"code\":\"2\"} token", Requests.Last());
        Answer(Success(AreaList(["해운대구", "수영구"], 201)));
        Frames(1);
        Assert.Contains("해운대구", Texts);
        Tap(Centre(SpriteOf("qn_profile_back")));
        Assert.Contains("부산시", Texts);
        var busan = Centre(TextRun("부산시"));
        // The marking is checked by place as well as by count: exactly one on picture is drawn,
        // and its centre lies within 2 units of the chosen name's centre.
        var on = Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Sprite && c.Texture?.Name == "qn_btn_profileArea_on").ToList();
        var marked = Assert.Single(on);
        Assert.True(Vector2.Distance(Centre(marked), busan) < 2, "the on picture lies under 부산시");
        Assert.Equal(Color.Black, TextRun("부산시").Color);
        Assert.Equal(Color.Gray, TextRun("서울시").Color);
    }

    [Fact]
    public void A_pointer_drag_scrolls_one_and_a_half_times_its_movement_and_the_wheel_scrolls_too_within_the_content()
    {
        var names = Enumerable.Range(1, 24).Select(i => "지역" + i).ToArray();
        OpenArea(names);
        // Looks the run up again at each call, since every frame makes new draw commands. 지역9
        // opens the third row of four.
        float Top() => TextRun("지역9").Position.Y;
        var start = Top();
        // Between two rows, so the press lands on no button.
        var at = Centre(TextRun("지역6")) + new Vector2(0, 37);
        // The pointer moves up 40 in two steps, and 40 times 1.5 is 60, so the content rises by
        // 60. The release at the last point adds nothing.
        Pointer(at, true);
        Pointer(at - new Vector2(0, 20), true);
        Pointer(at - new Vector2(0, 40), true);
        Pointer(at - new Vector2(0, 40), false);
        Assert.Equal(start - 60, Top(), 1);
        Assert.Equal(60, QNGUIHelper.scrollPosition.Y, 1);
        Assert.Equal(asked(), Requests.Count());

        // A negative delta scrolls back towards the top, lowering the offset by one wheel step.
        // The sum holds only while WheelStep is at most 60, because the offset stops at 0.
        Host.Frame(0.05f, new InputSnapshot { PointerPosition = at, ScrollDelta = -1 });
        Assert.Equal(start - 60 + QNGUIHelper.WheelStep, Top(), 1);
        // Far past the end: the offset stops where the last row shows.
        Host.Frame(0.05f, new InputSnapshot { PointerPosition = at, ScrollDelta = 100 });
        var end = QNGUIHelper.scrollPosition.Y;
        // An unlimited offset would have grown by 100 full steps. The lower bound shows that 24
        // areas really are taller than the visible part.
        Assert.InRange(end, 1, 100 * QNGUIHelper.WheelStep - 1);
        Host.Frame(0.05f, new InputSnapshot { PointerPosition = at, ScrollDelta = -100 });
        Assert.Equal(start, Top(), 1);
        int asked() => Requests.Count();
    }

    /// <summary>
    /// Only /a.png and /c.png are put on the server, so the middle download fails. The caller has
    /// to dispose the returned server.
    /// </summary>
    private (ProfileImageDialog Dialog, ImageServer Server) OpenImages()
    {
        var server = new ImageServer();
        server.Files["/a.png"] = ImageServer.Png(40, 40, 255, 0, 0);
        server.Files["/c.png"] = ImageServer.Png(120, 90, 0, 0, 255);
        Plug.OpenProfile(Constants.ProfileType.image, Callback());
        Answer(Success("[\"" + server.Url("/a.png") + "\",\"" + server.Url("/b.png") + "\",\"" + server.Url("/c.png") + "\"]"));
        var dialog = DialogOf<ProfileImageDialog>()!;
        // Downloads finish in real time while frames run on a manual clock, so each round waits
        // for an answer and then runs a frame. It ends when the last picture was requested once
        // and the callback context is idle; 200 rounds is the upper limit.
        for (int i = 0; i < 200 && !(server.Hits("/c.png") == 1 && CallbackContext.SharedInstance.IsIdle); i++)
        {
            CallbackContext.SharedInstance.WhenAnswered().Wait(TimeSpan.FromSeconds(10));
            Frames(1, 0.05f);
        }
        Frames(2, 0.05f);
        return (dialog, server);
    }

    /// <summary>
    /// Downloaded textures carry their address as name, which separates them from the dialog's own
    /// art.
    /// </summary>
    private List<DrawCommand> Pictures() =>
        Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Sprite && c.Texture?.Name is not null && c.Texture.Name.StartsWith("http", StringComparison.Ordinal)).ToList();

    [Fact]
    public void With_the_second_of_three_downloads_failing_two_pictures_remain_each_with_its_own_address()
    {
        var (dialog, server) = OpenImages();
        using var _ = server;
        var shown = Pictures();
        Assert.Equal(2, shown.Count);
        // The sources are 40 by 40 and 120 by 90, yet both are drawn at 80 by 80.
        Assert.All(shown, p => Assert.Equal(new Vector2(80, 80), p.Size));
        Assert.Equal([server.Url("/a.png"), server.Url("/c.png")], dialog.emoticonImgs.Select(i => i.Url));

        // After the failure the third picture sits at index 1. Its own address must be posted, not
        // the second one of the portal's list.
        Tap(Centre(shown[1]));
        Assert.Equal("POST /members/profile/img/url {\"url\":\"" + server.Url("/c.png") + "\"} token", Requests.Last());
    }

    [Fact]
    public void A_press_longer_than_100_ms_chooses_nothing_while_a_quick_tap_chooses()
    {
        var (dialog, server) = OpenImages();
        using var _ = server;
        var first = Centre(Pictures()[0]);
        var asked = Requests.Count();
        // One press frame and four more hold the pointer for five frames of 50 ms, 250 ms in all,
        // so the release chooses nothing and the selection stays at -1.
        Pointer(first, true);
        for (int i = 0; i < 4; i++) Pointer(first, true);
        Pointer(first, false);
        Assert.Equal(asked, Requests.Count());
        Assert.Equal(-1, dialog.selectedProfileImg);

        // Let the release land, then a tap of one 50 ms frame.
        Frames(3, 0.05f);
        Tap(first);
        Assert.Equal(0, dialog.selectedProfileImg);
        Assert.Equal("POST /members/profile/img/url {\"url\":\"" + server.Url("/a.png") + "\"} token", Requests.Last());
    }

    [Fact]
    public void A_texture_that_cannot_load_is_a_plain_panel()
    {
        // The close button's art is replaced by bytes that are no image before the dialog opens.
        // The panel drawn instead keeps the button's place and function, so tapping it still
        // cancels.
        Resources.Register("qn_close_btn", "not a picture");
        Plug.OpenProfile(Constants.ProfileType.gender, Callback());
        Answer(Success("{\"gender\":\"\"}"));
        Frames(1);
        Assert.DoesNotContain("qn_close_btn", Sprites);
        var panel = Host.DrawList.Commands.Last(c => c.Kind == DrawKind.Rect && c.Color == ProfileTextures.PlainPanel);
        Assert.Equal(new Vector2(44, 44), panel.Size);
        Tap(Centre(panel));
        Assert.Equal([Constants.RESPONSE_USER_CANCEL], Failed);
    }

    [Fact]
    public void Escape_through_the_popup_manager_reaches_the_dialog_first()
    {
        UiServices.Platform = new GamePlatformServices();
        PopupManager.Create();
        Plug.OpenProfile(Constants.ProfileType.nickname, Callback());
        Frames(1);
        Assert.Contains("qn_nickname_bg", Sprites);
        // The key arrives as frame input here, not through a direct call to the plug. The caller
        // hears the cancel in that same frame, while the dialog leaves the drawing one frame
        // later.
        Host.Frame(0.05f, new InputSnapshot { KeysPressed = [Key.Escape] });
        Assert.Equal([Constants.RESPONSE_USER_CANCEL], Failed);
        Frames(1);
        Assert.DoesNotContain("qn_nickname_bg", Sprites);
    }
}
