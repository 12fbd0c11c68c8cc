/*
 * Drives the popup test scene through its own buttons and checks what they open. The constructor
 * registers and loads the scene without the base class's manager, because the scene brings its
 * own, and runs one frame so that its screen can be found. Most tests then call Press with a
 * button's index, while the profile test finds a caption in the draw list and clicks there with
 * the pointer. Results are read from the popup list, the toast queue or the drawn commands.
 */
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Ui;

[Collection(UiCollection.Name)]
public sealed class PopupTestSceneTests : UiTestBase
{
    public PopupTestSceneTests() : base(withManager: false)
    {
        // Points the image popup at the local machine, so the test doesn't depend on an outside
        // server.
        PopupTestScene.ImageUrl = "http://127.0.0.1:9/none.png";
        PopupTestScene.Register();
        SceneManager.LoadScene(PopupTestScene.Name);
        Frame();
    }

    /// <summary>
    /// Looked up again at each use, and valid only after the constructor has loaded the scene.
    /// </summary>
    private TestPopup Screen => EngineObject.FindObjectOfType<TestPopup>()!;
    private PopupManager Popups => PopupManager_0.Instance!;

    [Fact]
    public void The_columns_have_a_button_every_50_units_from_the_top_left()
    {
        var buttons = Screen.SceneObject.Transform.Children.Where(t => t.SceneObject.Name.StartsWith("Test", StringComparison.Ordinal)).ToList();
        Assert.Equal(TestPopup.Captions.Length, buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            var rt = buttons[i].SceneObject.RectTransform!;
            // Integer division gives the column and the remainder the row. The button with index
            // RowsPerColumn starts the second column at (110, 0), and the one after it lies at
            // (110, -50), since y falls downwards.
            float x = 110 * (i / TestPopup.RowsPerColumn), y = -50 * (i % TestPopup.RowsPerColumn);
            Assert.Equal((x, y, 100f, 50f), (rt.AnchoredPosition.X, rt.AnchoredPosition.Y, rt.SizeDelta.X, rt.SizeDelta.Y));
            Assert.Equal(TestPopup.Captions[i], buttons[i].SceneObject.GetComponentInChildren<Text>()!.Value);
        }
    }

    [Theory]
    [InlineData(4, "CenterNotify")]
    [InlineData(5, "ChannelSafeNoti")]
    [InlineData(6, "BasicPopup")]
    [InlineData(7, "BasicPopup")]
    [InlineData(9, "BasicPopup")]
    [InlineData(10, "TablePopup")]
    [InlineData(11, "ImagePopup")]
    [InlineData(12, "BasicPopup")]
    public void Each_popup_button_opens_its_popup(int row, string frame)
    {
        // The row is the same index the captions use. Assert.Single also fails if a button opens
        // two popups or none.
        Screen.Press(row);
        Assert.Equal(frame, Assert.Single(Popups.popupList).popupObj!.Name);
    }

    [Theory]
    [InlineData("닉네임 변경", "qn_nickname_bg")]
    [InlineData("성별 변경", "qn_profileGender_bg")]
    [InlineData("지역 변경", "qn_profileArea_bg")]
    [InlineData("프로필 이미지", "qn_profile_bg")]
    public void Each_profile_button_opens_its_dialog_on_screen(string caption, string background)
    {
        Matgo.Game.Art.ProfileArt.Register();
        // Taking the last match gives the caption drawn on top. Subtracting the origin from the
        // position gives the corner, and half the size leads to the middle: position (100, 40),
        // origin (10, 0) and size (60, 20) give (120, 50).
        var run = Host.DrawList.Commands.Last(c => c.Kind == DrawKind.Text && c.Text == caption);
        var at = run.Position - run.Origin + run.Size / 2;
        // A click needs two frames, pointer down and then up at the same place. The two frames
        // after that let the dialog open and be drawn.
        Frame(input: new InputSnapshot { PointerPosition = at, PointerDown = true });
        Frame(input: new InputSnapshot { PointerPosition = at });
        Frame(count: 2);
        Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && c.Texture?.Name == background);
        if (caption == "지역 변경") Assert.Contains("세종시", Host.DrawList.Texts());
        // Comparing with true makes commands without a texture or texture name count as no match.
        if (caption == "프로필 이미지")
            Assert.Equal(10, Host.DrawList.Commands.Count(c => c.Texture?.Name?.StartsWith("sample://", StringComparison.Ordinal) == true));
    }

    [Fact]
    public void The_toast_buttons_queue_their_toasts_and_the_timed_alerts_close_themselves()
    {
        // Four presses leave one big toast switched on and three waiting in the queue.
        Screen.Press(0);
        Screen.Press(1);
        Screen.Press(2);
        Screen.Press(3);
        Assert.True(UiServices.Toasts.BigToastEnable);
        Assert.Equal(3, UiServices.Toasts.Queue.Count);
        Assert.StartsWith("공지 토스트 20", ToastOverlay.Instance.BigToastNotice!.BigToastLabel!.Value);

        // Buttons 4 and 5 open popups that nothing here closes, so the empty list after 2.6 shows
        // that they ran out by themselves.
        Screen.Press(4);
        Screen.Press(5);
        Frame();
        Assert.Contains(Host.DrawList.Texts(), t => t.Contains("이 출금되었습니다.", StringComparison.Ordinal));
        Run(2.6f);
        Assert.Empty(Popups.popupList);
    }
}
