/*
 * Builds four buttons in a row and ties each to a click handler of PCChannelExtraUIController.
 * Build also hands that controller the parts it drives later: the special store's button and
 * shine, the store mark and the piggy bank. Both animators start at rest, the shine disabled and
 * the mark inactive, and the controller's update wakes them from the lobby's state. The two
 * classes share state and trigger names, so a name changed on one side must change on the other.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC.Extras;

/// <summary>The PC lobby's extra buttons in the top band: the special store, the go-stop store with its mark, the piggy bank and exit.</summary>
public static class PCChannelExtraLayout
{
    /// <summary>
    /// Build places the centres at -180, -55, 70 and 195, which is 125 apart, so a width of 118
    /// leaves gaps of 7.
    /// </summary>
    public const float ButtonWidth = 118, ButtonHeight = 52, Y = 318;
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Build and FirstLookSprites both get their faces through these helpers, so the two ask for
    /// the same names and colours.
    /// </summary>
    private static (Sprite, Sprite, Sprite, Sprite) Faces(string name, string top, string bottom) =>
        PCChannelSprites.Faces(name, ChannelSprites.Hex(top), ChannelSprites.Hex(bottom), ChannelSprites.Hex("1A1A1A"));

    private static (Sprite, Sprite, Sprite, Sprite) SpecialFaces() => Faces("special", "E85A8A", "9A2050");
    private static (Sprite, Sprite, Sprite, Sprite) StoreFaces() => Faces("store", "F0B429", "A8781A");
    private static (Sprite, Sprite, Sprite, Sprite) PiggyFaces() => Faces("piggy", "F59AB8", "B04A70");
    private static (Sprite, Sprite, Sprite, Sprite) ExitFaces() => Faces("exit", "5A5A5A", "2E2E2E");

    private static Sprite ShineSprite() => ChannelSprites.Panel("pc_special_shine", ChannelSprites.Hex("FFD0E0").WithAlpha(0.2f), ChannelSprites.Hex("FFD0E0"));

    /// <summary>What the buttons show in the lobby's first frames: their own faces and the special store's shine.</summary>
    internal static IEnumerable<Sprite> FirstLookSprites() =>
        [SpecialFaces().Item1, StoreFaces().Item1, PiggyFaces().Item1, ExitFaces().Item1, ShineSprite()];

    public static void Build(SceneObject root, PCChannelExtraUIController extra)
    {
        var size = new Vector2(ButtonWidth, ButtonHeight);
        // The button is kept because the controller blocks it in Start and again whenever the
        // server switches the special store off.
        extra.btnStoreSpecial = PCChannelLayout.PcButton(root, "StoreSpecial", "특별상점", size, new Vector2(-180, Y), SpecialFaces(), extra.OnClickSpecialStore, 22);
        extra.animatorStoreSpecial = SpecialMall(extra.btnStoreSpecial.SceneObject);
        var store = PCChannelLayout.PcButton(root, "GostopStore", "상점", size, new Vector2(-55, Y), StoreFaces(), extra.OnClickGostopStore, 22);
        extra.storeButtonSpecialOfferMarkObj = Mark(store.SceneObject);
        var piggy = PCChannelLayout.PcButton(root, "PiggyBank", "저금통", size, new Vector2(70, Y), PiggyFaces(), extra.OnClickPiggyBank, 20);
        // No click handler is passed here, since the button made above already carries
        // OnClickPiggyBank.
        extra.channelPiggyBank = ChannelPiggyBank.Build(piggy.SceneObject, Vector2.Zero, size, onClick: null);
        PCChannelLayout.PcButton(root, "Exit", "나가기", size, new Vector2(195, Y), ExitFaces(), extra.OnClickExit, 22);
    }

    /// <summary>The special store's shine: a glow that pulses while the state "SpecialMall" plays.</summary>
    private static Animator SpecialMall(SceneObject button)
    {
        var glow = OutGameLayout.Rect("Shine", button, Center, Center, new Vector2(ButtonWidth + 10, ButtonHeight + 10), Vector2.Zero);
        // Placed before its siblings so that it is drawn beneath the button's other children.
        glow.Transform.SetAsFirstSibling();
        var image = glow.AddComponent<Image>();
        image.Sprite = ShineSprite();
        image.Type = ImageType.Sliced;
        // The glow is 10 larger than the button each way and must not take the pointer from it.
        image.RaycastTarget = false;
        // Alpha rises from 0.2 to 1 in the first 0.6 seconds and falls back in the next 0.6, so
        // the 1.2 second loop closes without a jump. "Shine" must stay the name of the glow
        // object.
        var clip = new AnimationClip(PCChannelExtraUIController.SpecialMallState, WrapMode.Loop)
            .AddTween("Shine", AnimatedProperty.Alpha, 0, 0.6f, 0.2f, 1f).AddTween("Shine", AnimatedProperty.Alpha, 0.6f, 0.6f, 1f, 0.2f);
        var animator = button.AddComponent<Animator>();
        animator.Controller = new AnimatorController { DefaultState = PCChannelExtraUIController.SpecialMallState }
            .AddState(PCChannelExtraUIController.SpecialMallState, clip, loop: true);
        // Stays off until UpdateStoreSpecial finds the store available, enables it and plays the
        // state from the start.
        animator.Enabled = false;
        return animator;
    }

    /// <summary>The store mark: its trigger picks the word shown (복권, 특가 or both).</summary>
    private static Animator Mark(SceneObject button)
    {
        var o = OutGameLayout.Rect("Mark", button, Center, Center, new Vector2(70, 24), new Vector2(34, 28));
        var image = o.AddComponent<Image>();
        image.Sprite = ChannelSprites.Badge("notice_base_event");
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        var text = OutGameLayout.Label(o, "Text", "", Vector2.Zero, 15, Color.White, 70);
        var controller = new AnimatorController { DefaultState = "Idle" }.AddState("Idle", null);
        // Each word names both a state and the trigger leading to it. They must equal the
        // STORE_BUTTON_MARK_TYPE names, because the controller fires type.ToString().
        foreach (var trigger in new[] { "LOTTERY", "SPECIALOFFER", "ALL" })
            controller.AddState(trigger, null, loop: true).AddTrigger(trigger, trigger);
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        // The label follows the state entered, so "Idle" gives an empty text.
        animator.StateEntered += state => text.Value = state switch { "LOTTERY" => "복권", "SPECIALOFFER" => "특가", "ALL" => "복권·특가", _ => "" };
        // Hidden until SetStoreButtonMark activates it, which it does before setting the trigger.
        o.SetActive(false);
        return animator;
    }
}
