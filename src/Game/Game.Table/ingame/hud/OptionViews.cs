/*
 * Assembles the popup's objects in code and connects them to OptionPopup's public fields and click
 * handlers. Build only creates the layer and gives it a factory; BuildPopup runs when the layer
 * opens the prefab. It places the rows from the top down with a running y, using Row for the
 * caption and Switch, VoiceChooser or VoiceToggles for the control. The controls start without
 * values: OptionPopup.SetRoomInfo fills them in after the build.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// Builds the in-game options layer and the popup it makes on first opening: the rule and limit
/// lines, a two-way switch per choice, the voice choice (toggles and an on/off switch on the PC
/// edition, left and right elsewhere) and, on phones, the vibration row.
/// </summary>
public static class OptionViews
{
    private const float PanelWidth = 470, RowHeight = 58;
    private static readonly Color PanelTint = Color.FromBytes(38, 50, 56, 245);
    private static readonly Color Track = Color.FromBytes(20, 28, 32, 230);
    private static readonly Color Knob = Color.FromBytes(230, 126, 34);
    private static readonly Color Caption = Color.FromBytes(255, 236, 179);

    public static OptionLayer Build(Transform root, Vector2 size, bool portrait)
    {
        var layer = TableKit.Ui("Option", root, size).AddComponent<OptionLayer>();
        // The portrait flag is fixed when the layer is built, while the PC check is made when the
        // popup is.
        layer.optionPopup.prefab = parent => BuildPopup(parent, portrait, QTL_Environment_0.Instance.isQuilnStorePC);
        return layer;
    }

    private static SceneObject BuildPopup(Transform parent, bool portrait, bool pc)
    {
        var o = TableKit.Ui("OptionPopup", parent, Vector2.Zero);
        var full = (RectTransform)o.Transform;
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        // The panel slides from the screen's left edge in landscape, from the middle in portrait.
        var slideRoot = (RectTransform)TableKit.Ui("SlideRoot", o.Transform, Vector2.Zero).Transform;
        // The root has no size, so the panel's local x counts from this anchor: 0 is the left edge
        // in landscape and the middle in portrait.
        slideRoot.AnchorMin = slideRoot.AnchorMax = portrait ? new Vector2(0.5f, 0.5f) : new Vector2(0, 0.5f);
        var popup = o.AddComponent<OptionPopup>();

        var rows = new List<string> { "배경음악", "효과음", "음성", "카드 속도" };
        if (!pc) rows.Add("진동");
        float voiceExtra = pc ? 76 : 0;
        // Five phone rows give 190 + 5 * 58 = 480; the PC edition has four rows and the toggle
        // block, 190 + 232 + 76 = 498. A new row must be added to this list as well as placed
        // below, or the panel and grid come out too short.
        float height = 190 + rows.Count * RowHeight + voiceExtra;
        var panel = TableKit.Panel(slideRoot, "Container", new Vector2(PanelWidth, height), Vector2.Zero, PanelTint);
        // With the pivot on the left side, x is the panel's left edge. At a start of -490 the 470
        // wide panel ends at -20, fully outside the anchor edge.
        if (!portrait) panel.RectTransform.Pivot = new Vector2(0, 0.5f);
        popup.containerObj = panel.SceneObject;
        var p = panel.Transform;
        float top = height / 2;
        TableKit.Label(p, "게임 설정", new Vector2(0, top - 32), 28, Caption, new Vector2(PanelWidth, 40));
        popup.roomInfo = TableKit.Label(p, "", new Vector2(0, top - 74), 19, null, new Vector2(PanelWidth - 30, 28));
        popup.getLimit = TableKit.Label(p, "", new Vector2(0, top - 102), 17, Color.FromBytes(255, 204, 128), new Vector2(PanelWidth - 30, 26));

        // Phones set the grid's y to their store's place (25, 12 on the Apple store): its holder puts 25 where the rows belong.
        var gridHolder = TableKit.Ui("GridHolder", p, Vector2.Zero, new Vector2(0, -8 - OptionPopup.MOB_GRID_POSITION));
        var grid = (RectTransform)TableKit.Ui("Grid", gridHolder.Transform, new Vector2(PanelWidth, rows.Count * RowHeight + voiceExtra),
            new Vector2(0, OptionPopup.MOB_GRID_POSITION)).Transform;
        popup.transformGrid = grid;
        // Centre of the first row. On phones the grid is 290 high, so the rows sit at 116, 58, 0,
        // -58 and -116.
        float y = grid.SizeDelta.Y / 2 - RowHeight / 2;
        (popup.soundBGMOn, popup.soundBGMOff) = Switch(Row(grid, "배경음악", y), "켜기", "끄기", popup.OnClickSoundBGM, pc);
        y -= RowHeight;
        (popup.soundEFFECTOn, popup.soundEFFECTOff) = Switch(Row(grid, "효과음", y), "켜기", "끄기", popup.OnClickSoundEFFECT, pc);
        y -= RowHeight;
        var voice = Row(grid, "음성", y);
        if (pc)
        {
            (popup.voiceOn, popup.voiceOff) = Switch(voice, "켜기", "끄기", popup.OnClickVoiceOnOff, pc);
            // Centres the 76 high block under the voice row, raised by 6. On the PC edition the
            // voice row is at 9, so the block is at 9 - 29 - 38 + 6 = -52.
            VoiceToggles(grid, popup, y - RowHeight / 2 - voiceExtra / 2 + 6);
            // Leaves room for the toggles, so the speed row lands at 9 - 76 - 58 = -125.
            y -= voiceExtra;
        }
        else VoiceChooser(voice, popup);
        y -= RowHeight;
        (popup.speedButtonFast, popup.speedButtonSlow) = Switch(Row(grid, "카드 속도", y), "빠르게", "느리게", popup.OnClickSpeed, pc);
        y -= RowHeight;
        if (!pc)
        {
            var vibration = Row(grid, "진동", y);
            // Lets OptionPopup.Start hide the row on the Apple store. As it is the last row,
            // hiding it leaves no gap between the others.
            popup.objVibration = vibration.SceneObject;
            (popup.vibrationOn, popup.vibrationOff) = Switch(vibration, "켜기", "끄기", popup.OnClickVibration, pc);
        }

        // Bound to OnClickClose rather than Hide, so that closing also stores the changes.
        TableKit.Button(p, "닫기", new Vector2(0, -top + 38), popup.OnClickClose, ButtonStyle.Gold, new Vector2(150, 48));
        // Has to follow the assignment of containerObj, without which it does nothing.
        popup.PlaceShown();
        return o;
    }

    private static Transform Row(Transform grid, string caption, float y)
    {
        var row = TableKit.Ui("Row_" + caption, grid, new Vector2(PanelWidth, RowHeight), new Vector2(0, y));
        var label = TableKit.Label(row.Transform, caption, new Vector2(-140, 0), 21, null, new Vector2(150, 34));
        label.Alignment = TextAnchor.MiddleLeft;
        return row.Transform;
    }

    /// <summary>A track with a label on each side, the knob under the chosen one, and a button on each half.</summary>
    private static (OptionButton Left, OptionButton Right) Switch(Transform row, string left, string right, Action onClick, bool pc)
    {
        // Half the width of one side. Each side is 2 * range wide and centred at -range or +range,
        // and the track adds 6 at each end: 4 * 55 + 12 = 232 on phones, 188 on the PC edition.
        float range = pc ? 44 : 55;
        var track = TableKit.Panel(row, "Switch", new Vector2(range * 4 + 12, 42), new Vector2(80, 0), Track);
        // The track and knob are only drawn; presses are meant for the two halves.
        track.RaycastTarget = false;
        var knob = TableKit.Panel(track.Transform, "Knob", new Vector2(range * 2, 34), Vector2.Zero, Knob);
        knob.RaycastTarget = false;
        var bg = knob.SceneObject.AddComponent<OptionButtonBG>();
        bg.leftText = TableKit.Label(track.Transform, left, new Vector2(-range, 0), 18, Color.White, new Vector2(range * 2, 30));
        bg.rightText = TableKit.Label(track.Transform, right, new Vector2(range, 0), 18, Color.White, new Vector2(range * 2, 30));
        // Both halves get the same handler, and the popup's handlers flip the value, so a press on
        // either side changes the choice.
        return (Half(track.Transform, left, -range, range, bg, onClick), Half(track.Transform, right, range, range, bg, onClick));
    }

    private static OptionButton Half(Transform track, string name, float x, float range, OptionButtonBG bg, Action onClick)
    {
        var o = TableKit.Ui("Half_" + name, track, new Vector2(range * 2, 42), new Vector2(x, 0));
        var hit = o.AddComponent<Image>();
        // Fully transparent: the image is there to give the button an area to press, while the
        // track and knob show through.
        hit.Color = Color.White.WithAlpha(0);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = hit;
        b.OnClick.AddListener(() => onClick());
        var button = o.AddComponent<OptionButton>();
        // Both halves of a switch share one background object, which holds the knob and the two
        // labels.
        button.buttonBG = bg;
        return button;
    }

    private static void VoiceChooser(Transform row, OptionPopup popup)
    {
        TableKit.Button(row, "<", new Vector2(-8, 0), popup.OnClickVoiceLeft, ButtonStyle.Secondary, new Vector2(44, 40));
        // Empty until OptionPopup.ShowVoice writes the name of the chosen voice.
        popup.voiceString = TableKit.Label(row, "", new Vector2(80, 0), 20, Color.White, new Vector2(120, 34));
        TableKit.Button(row, ">", new Vector2(168, 0), popup.OnClickVoiceRight, ButtonStyle.Secondary, new Vector2(44, 40));
    }

    /// <summary>One toggle a voice, three to a line, in one group.</summary>
    private static void VoiceToggles(Transform grid, OptionPopup popup, float y)
    {
        // Set before the loop because each mark is made with the enabled colour; OptionPopup uses
        // all four again when the voice switch is flipped.
        popup.colorToggleEnable = Color.FromBytes(255, 193, 7);
        popup.colorToggleDisable = Color.FromBytes(120, 120, 120);
        popup.colorToggleTextEnable = Color.White;
        popup.colorToggleTextDisable = Color.FromBytes(140, 140, 140);
        var holder = TableKit.Ui("VoiceToggles", grid, new Vector2(PanelWidth, 76), new Vector2(0, y));
        var group = holder.AddComponent<ToggleGroup>();
        popup.voiceToggleGroup = group;
        // The same enumeration as in OptionPopup.Awake, so toggle i and voiceList entry i are the
        // same voice.
        var types = Enum.GetValues<eMG_VOICE_TYPE>();
        for (int i = 0; i < types.Length; i++)
        {
            // Column i % 3 and line i / 3: the fifth toggle, i = 4, goes to x 0 and y -20. Two
            // lines fill the 76 high holder, so a seventh voice would fall below it.
            var at = new Vector2(-140 + i % 3 * 140, 18 - i / 3 * 38);
            var o = TableKit.Ui("Voice_" + VoiceHelper.ToString(types[i]), holder.Transform, new Vector2(128, 34), at);
            var bg = o.AddComponent<Image>();
            bg.Color = Track;
            var mark = TableKit.Box(o.Transform, "Mark", new Vector2(18, 18), new Vector2(-46, 0), popup.colorToggleEnable);
            var toggle = o.AddComponent<Toggle>();
            toggle.TargetGraphic = bg;
            toggle.Graphic = mark;
            // The mark shows only while its toggle is on; the toggle woke before it had one.
            mark.Enabled = false;
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(popup.OnToggleChanged);
            popup.voiceToggleList.Add(toggle);
            popup.voiceToggleTextList.Add(TableKit.Label(o.Transform, VoiceHelper.ToName(types[i]), new Vector2(12, 0), 17, Color.White, new Vector2(90, 28)));
        }
    }
}
