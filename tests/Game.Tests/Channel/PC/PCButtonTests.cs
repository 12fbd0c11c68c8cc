/*
 * Feeds a PC button one input snapshot per frame and checks its position, label colour, picture
 * and click count together. A click takes two steps, a frame with the left button down over the
 * button and a frame with it released there. The button, its state component and its image sit on
 * the same scene object, and the constructor runs one frame so that they have started before a
 * test begins.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Art;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Channel.PC;

/// <summary>A PC button on a canvas, driven by the pointer of each frame's input.</summary>
[Collection(StartupCollection.Name)]
public sealed class PCButtonTests : StartupTest
{
    private readonly PCButtonExtension _button;
    private readonly PCButtonState _state;
    private readonly Image _image;
    private readonly (Sprite Origin, Sprite Highlighted, Sprite Pressed, Sprite Disabled) _faces =
        PCChannelSprites.Faces("test", Color.White, Color.Gray, Color.Black);
    private int _clicks;

    public PCButtonTests()
    {
        Host.BeginBuild();
        var root = OutGameLayout.Root("Buttons");
        // Placed at the origin, so a resting button reads as zero and a pressed one as (0, -2).
        _button = PCChannelLayout.PcButton(root, "Button", "버튼", new Vector2(200, 60), new Vector2(0, 0), _faces, () => _clicks++);
        _button.m_TextColor = new TextColor { HighlightedColor = Color.Yellow, PressedColor = Color.Red, DisabledColor = Color.Gray };
        Host.EndBuild();
        _state = _button.SceneObject.GetComponent<PCButtonState>()!;
        _image = _button.SceneObject.GetComponent<Image>()!;
        Frames(1);
    }

    /// <summary>
    /// Worked out on each use, so the pointer follows the button when it sinks or is moved.
    /// </summary>
    private Vector2 At => _button.SceneObject.RectTransform!.ScreenRect.Center;
    /// <summary>
    /// 200 units up is well outside a button that is 60 high.
    /// </summary>
    private Vector2 Off => At + new Vector2(0, 200);
    private Vector2 Place => _button.SceneObject.RectTransform!.AnchoredPosition;

    /// <summary>
    /// A button that is not named counts as released in that frame, so a plain Pointer(At) after a
    /// press is the release.
    /// </summary>
    private void Pointer(Vector2 at, bool left = false, bool right = false) =>
        Host.Frame(0.02f, new InputSnapshot { PointerPosition = at, PointerDown = left, SecondaryPointerDown = right });

    [Fact]
    public void The_right_button_neither_sinks_the_button_nor_recolours_it_nor_clicks()
    {
        // Hovering first gives the label its yellow, so any reaction to the right button would
        // show as a change from it.
        Pointer(At);
        Assert.Equal(Color.Yellow, _button.m_Text!.Color);
        Pointer(At, right: true);
        Assert.Equal(Vector2.Zero, Place);
        Assert.Equal(Color.Yellow, _button.m_Text.Color);
        Assert.False(_button.isPointerDown || _state.m_IsPointerDown);
        Pointer(At);
        Assert.Equal(0, _clicks);

        Pointer(At, left: true);
        Assert.Equal((new Vector2(0, -2), Color.Red), (Place, _button.m_Text.Color));
        Assert.Same(_faces.Pressed, _image.Sprite);
        Pointer(At);
        Assert.Equal(1, _clicks);
        Assert.Equal(Vector2.Zero, Place);
    }

    [Fact]
    public void Dragged_off_while_held_it_keeps_the_pressed_picture_and_the_release_puts_it_back()
    {
        Pointer(At);
        Pointer(At, left: true);
        // Leaving while held must not restore the button; only the release does, and since it
        // happens outside, no click is counted.
        Pointer(Off, left: true);
        Assert.Same(_faces.Pressed, _image.Sprite);
        Assert.Equal(new Vector2(0, -2), Place);
        Pointer(Off);
        Assert.Equal(Vector2.Zero, Place);
        Assert.Same(_faces.Origin, _image.Sprite);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Disabling_a_pressed_button_clears_the_press_and_the_next_press_records_a_fresh_origin()
    {
        Pointer(At);
        Pointer(At, left: true);
        _button.SceneObject.SetActive(false);
        Assert.False(_button.isPointerDown || _button.isPointerInside || _button.m_IsPressedPositionSet);
        // Moved while inactive, so a leftover origin would show: the new press must start from 10
        // and sink to 8, not return to -2.
        _button.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, 10);
        _button.SceneObject.SetActive(true);
        Pointer(At);
        Pointer(At, left: true);
        Assert.Equal(new Vector3(0, 10, 0), _button.m_OriginPosition);
        Assert.Equal(new Vector2(0, 8), Place);
    }

    [Fact]
    public void Turning_it_off_under_the_pointer_paints_the_disabled_colours_at_once()
    {
        Pointer(At);
        _button.Interactable = false;
        // The label changes within the setter, before any frame; the picture is checked one frame
        // later.
        Assert.Equal(Color.Gray, _button.m_Text!.Color);
        Frames(1);
        Assert.Same(_faces.Disabled, _image.Sprite);
        Pointer(At, left: true);
        Pointer(At);
        Assert.Equal(0, _clicks);
        _button.Interactable = true;
        // The pointer is still over the button, so switching it on again brings back the hover
        // colour rather than the resting white.
        Assert.Equal(Color.Yellow, _button.m_Text.Color);
    }

    [Fact]
    public void A_button_switched_before_it_starts_keeps_its_label_colour()
    {
        // A drop-down's buttons are switched as the list opens, before their first frame.
        Host.BeginBuild();
        var list = OutGameLayout.Root("List");
        var late = PCChannelLayout.PcButton(list, "Late", "늦게", new Vector2(100, 40), new Vector2(0, 100), _faces, () => { });
        Host.EndBuild();
        // Hidden before its first frame and switched straight after being shown, with no frame
        // between, so the label's white has to survive a button that has not started.
        list.SetActive(false);
        Frames(1);
        list.SetActive(true);
        late.Interactable = true;
        Assert.Equal(Color.White, late.m_Text!.Color);
        late.Interactable = false;
        Assert.Equal(late.m_TextColor.DisabledColor, late.m_Text.Color);
    }

    [Fact]
    public void A_button_without_a_label_only_sinks_and_swaps_its_picture()
    {
        // With no label to recolour, the press, the click and the disabled picture must all still
        // work.
        _button.m_Text = null;
        Pointer(At);
        Pointer(At, left: true);
        Assert.Equal((new Vector2(0, -2), PCButtonExtension.SelectionState.Pressed), (Place, _button.m_SelectionState));
        Pointer(At);
        _button.Interactable = false;
        Frames(1);
        Assert.Same(_faces.Disabled, _image.Sprite);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_hover_effect_acts_on_the_pc_build_only()
    {
        var hover = _button.SceneObject.AddComponent<ZU4PCButtonHover>();
        hover.overType = ZU4PCButtonHover.HOVER_TYPE.COLOR;
        hover.overColor = Color.Red;
        hover.lstObject.Add(_button.SceneObject);
        hover.OnHover(true);
        Assert.Equal(Color.Red, _image.Color);
        hover.OnHover(false);
        // The hover has just been undone, so the image is white again; on the store edition a new
        // hover must leave it so.
        Edition(Matgo.Core.eSTORE_TYPE.GOOGLE_PLAY);
        hover.OnHover(true);
        Assert.Equal(Color.White, _image.Color);
    }
}
