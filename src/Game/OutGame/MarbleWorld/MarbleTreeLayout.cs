/*
 * Builds the marble tree scene in code and wires its parts together. Register stores Build under
 * the scene's name, along with the popup's template. Build adds the scene and the UI manager
 * first, since the buttons need the scene's handlers and the animation part needs the manager.
 * Each helper then creates one part, fills its public fields and returns it for the manager to
 * keep. The shared tree state is handed out only once the parts hang under the root, so code that
 * runs inside a helper must not read it. Clips name the child they move, so object names are part
 * of the wiring.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.MiniGame;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// Builds the marble tree in code at 1280 x 720: the tree's four pictures with the last one's light, the bubble, the time
/// box, the four stage marks, the water and harvest buttons and the growing, water, harvest and completion animations.
/// </summary>
public static class MarbleTreeLayout
{
    public const string Title = "구슬나무", WaterText = "물주기", HarvestText = "수확하기";
    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");
    /// <summary>
    /// For the level text on the white bubble; the light Ink and Gold go on the darker boxes.
    /// </summary>
    private static readonly Color Dark = ChannelSprites.Hex("4A2A12");

    public static void Register()
    {
        // The template must be known before a harvest over the limit opens the popup by its
        // resource path.
        MarbleTreePopupList.RegisterTemplates();
        SceneManager.Register(MarbleTreeScene.SceneName, _ => Build());
    }

    /// <summary>
    /// Order matters here: components before the parts that refer to them, parts before the tree is
    /// handed out.
    /// </summary>
    public static void Build()
    {
        var root = OutGameLayout.Root(MarbleTreeScene.SceneName);
        var content = OutGameTopLayout.Content(root, MarbleTreeScene.SceneName);
        root.AddComponent<MiniGameAudioClip>();
        var scene = root.AddComponent<MarbleTreeScene>();
        var ui = root.AddComponent<MarbleTreeUIManager>();
        scene.uiManager = ui;
        ui.scene = scene;
        OutGameLayout.Fill("Background", content, ChannelSprites.Hex("2A4A2E"));
        ui.top = OutGameTopLayout.Add(content, Title);

        ui.area = Area(content);
        ui.speechBubble = Bubble(content);
        ui.rightTop = RightTop(content);
        ui.levelNotice = Marks(content);
        // The handler is a method of the scene component, so that component has to exist by now.
        // Whether the button can be pressed is set later, from the tree's canWater, in UpdateUI.
        ui.waterButton = OutGameLayout.Button(content, "Water", WaterText, new Vector2(470, -150), new Vector2(220, 70), scene.WaterButton);
        if (ui.waterButton.SceneObject.GetComponent<Image>() is { } w) w.Color = ChannelSprites.Hex("3F8FD0");
        ui.harvestButton = OutGameLayout.Button(content, "Harvest", HarvestText, new Vector2(470, -240), new Vector2(220, 70), scene.HarvestButton);
        ui.animation = Animations(content, ui);

        // The manager and the parts get the very object the scene took when it was made, so an
        // answer written into it is seen by them without copying.
        ui.tree = scene.tree;
        // Finds the parts by type under the root. A new part that reads the tree needs its own
        // case here, or its field stays unset.
        foreach (var part in root.GetComponentsInChildren<Behaviour>(true))
            switch (part)
            {
                case MarbleTreeAnimation a: a.tree = scene.tree; break;
                case MarbleTreeSpeechBubble b: b.tree = scene.tree; break;
                case MarbleTreeRightTop r: r.tree = scene.tree; break;
                case MarbleTreeLevelNotice n: n.tree = scene.tree; break;
                case MarbleTreeArea a: a.tree = scene.tree; break;
            }

        // The popup list sits on the popup manager's object, not under the scene's root, so the
        // search above does not reach it.
        var popups = PopupManager.Create();
        scene.popupList = popups.SceneObject.AddComponent<MarbleTreePopupList>();
    }

    private static MarbleTreeArea Area(SceneObject content)
    {
        // The tree, the bubble, the stage marks and the animations share the center x of -60,
        // which leaves the right side to the time box and the buttons. Moving one means moving the
        // others.
        var box = UiBuild.Centered("TreeArea", content.Transform, new Vector2(-60, -40), new Vector2(460, 370));
        var area = box.AddComponent<MarbleTreeArea>();
        // Added before the four pictures, so it comes first among the box's children. It starts
        // hidden, as the tree opens at stage 0.
        area.level3LightAnimation = UiBuild.Centered("Light", box.Transform, new Vector2(0, 30), new Vector2(440, 340));
        UiBuild.Img(area.level3LightAnimation, MarbleWorldArt.Glow(), Color.White.WithAlpha(0.6f));
        MiniGameClips.Animate(area.level3LightAnimation, MiniGameClips.Pulse("Level3_light", 1.4f, AnimatedProperty.Alpha, 0.3f, 0.9f));
        area.level3LightAnimation.SetActive(false);
        // The list index is the stage: Tree0 to Tree3 are added in order, and only stage 0's
        // picture starts active.
        for (var stage = 0; stage < 4; stage++)
        {
            var tree = UiBuild.Centered("Tree" + stage, box.Transform, Vector2.Zero, new Vector2(460, 368));
            UiBuild.Img(tree, MarbleWorldArt.Tree(stage));
            tree.SetActive(stage == 0);
            area.treeImageList.Add(tree);
        }
        // The clip numbers run one behind the pictures: Treearea00 grows Tree1 and Treearea01
        // grows Tree2, each from 0.6 to full size.
        area.animator = MiniGameClips.Animate(box,
            MiniGameClips.Clip("Treearea00", 0.8f, "Tree1", AnimatedProperty.Scale, 0.6f, 1f, ease: Ease.OutBack),
            MiniGameClips.Clip("Treearea01", 0.8f, "Tree2", AnimatedProperty.Scale, 0.6f, 1f, ease: Ease.OutBack));
        return area;
    }

    private static MarbleTreeSpeechBubble Bubble(SceneObject content)
    {
        var o = UiBuild.Centered("SpeechBubble", content.Transform, new Vector2(-60, 215), new Vector2(420, 110));
        UiBuild.Img(o, OutGameSprites.Box("tree_bubble", "FFFFFF", "4A2A12"), sliced: true);
        var b = o.AddComponent<MarbleTreeSpeechBubble>();
        b.levelText = OutGameLayout.Label(o, "Level", "", new Vector2(0, 25), 28, Dark, 400);
        // Label is given only a width, so the height is set afterwards; 90 leaves room for more
        // than one line of 28-point text.
        b.levelText.RectTransform.SizeDelta = new Vector2(400, 90);
        b.percentText = OutGameLayout.Label(o, "Percent", "", new Vector2(0, -22), 30, ChannelSprites.Hex("2E8A3A"), 200);
        return b;
    }

    private static MarbleTreeRightTop RightTop(SceneObject content)
    {
        var o = UiBuild.Centered("RightTop", content.Transform, new Vector2(470, 170), new Vector2(260, 170));
        UiBuild.Img(o, OutGameSprites.Box("tree_time", "1E2E1E", "D6A326"), sliced: true);
        var r = o.AddComponent<MarbleTreeRightTop>();
        r.mainLevel = OutGameLayout.Label(o, "MainLevel", "", new Vector2(0, 50), 34, Gold, 240);
        r.levelText = OutGameLayout.Label(o, "Next", "", new Vector2(0, 5), 20, Ink, 240);
        // The three number labels sit at -70, 0 and 70 with the colons halfway between, at -35 and
        // 35. Only the numbers are kept in fields, since the colons never change.
        r.remainTimeHourText = OutGameLayout.Label(o, "Hour", "", new Vector2(-70, -45), 34, Color.White, 60);
        OutGameLayout.Label(o, "Colon1", ":", new Vector2(-35, -45), 34, Color.White, 20);
        r.remainTimeMinText = OutGameLayout.Label(o, "Min", "", new Vector2(0, -45), 34, Color.White, 60);
        OutGameLayout.Label(o, "Colon2", ":", new Vector2(35, -45), 34, Color.White, 20);
        r.remainTimeSecText = OutGameLayout.Label(o, "Sec", "", new Vector2(70, -45), 34, Color.White, 60);
        return r;
    }

    private static MarbleTreeLevelNotice Marks(SceneObject content)
    {
        var row = UiBuild.Centered("LevelNotice", content.Transform, new Vector2(-60, -285), new Vector2(640, 70));
        var n = row.AddComponent<MarbleTreeLevelNotice>();
        for (var stage = 0; stage < 4; stage++)
        {
            // Centers fall at -240, -80, 80 and 240. With marks 150 wide that leaves gaps of 10,
            // and the outer edges at -315 and 315 stay inside the row's 640.
            var at = new Vector2(-240 + stage * 160, 0);
            // Both looks of a stage are made at the same spot, so only one of them should be
            // visible at a time. The order fixes the list: index 0 of levelObjects[stage] is the
            // current look, index 1 the other.
            foreach (var current in new[] { true, false })
            {
                var mark = UiBuild.Centered((current ? "Current" : "Other") + stage, row.Transform, at, new Vector2(150, 64));
                UiBuild.Img(mark, OutGameSprites.Box(current ? "tree_mark_on" : "tree_mark_off", current ? "D0342C" : "3A3A3A", current ? "FFD36A" : "7A7A7A"), sliced: true);
                OutGameLayout.Label(mark, "Stage", MarbleTreeLook.StageName(stage), new Vector2(0, 14), 20, current ? Gold : Ink, 140);
                // Stage 0 shows no marble count, so no label is added to levelTexts[0]; stages 1
                // to 3 get two each, one for each look.
                if (stage > 0)
                {
                    UiBuild.Img(UiBuild.Centered("Marble", mark.Transform, new Vector2(-28, -14), new Vector2(22, 22)), MarbleWorldArt.Marble());
                    n.levelTexts[stage].Add(OutGameLayout.Label(mark, "Marbles", "", new Vector2(12, -14), 20, Color.White, 80));
                }
                n.levelObjects[stage].Add(mark);
            }
        }
        // One clip per stage, in stage order; clip Level02, for example, shrinks Current2 from 1.3
        // to its normal size.
        n.animator = MiniGameClips.Animate(row, Enumerable.Range(0, 4)
            .Select(i => MiniGameClips.Clip("Level0" + i, 0.5f, "Current" + i, AnimatedProperty.Scale, 1.3f, 1f, ease: Ease.OutBack)).ToArray());
        // Runs before Build hands over the tree, so the stage is passed in as a plain number.
        n.SetLevelNotice(0);
        return n;
    }

    private static MarbleTreeAnimation Animations(SceneObject content, MarbleTreeUIManager ui)
    {
        var holder = UiBuild.Stretched("Animations", content.Transform);
        var a = holder.AddComponent<MarbleTreeAnimation>();
        // Handed over here because the search in Build sets only the part's tree.
        a.uiManager = ui;
        a.growingAnimaiton = UiBuild.Centered("Growing", holder.Transform, new Vector2(-60, -160), new Vector2(200, 40));
        for (var i = 0; i < 3; i++)
            UiBuild.Img(UiBuild.Centered("Sparkle" + i, a.growingAnimaiton.Transform, new Vector2(-60 + i * 60, 0), new Vector2(18, 18)), MarbleWorldArt.Sparkle());
        // The pulse moves the whole group between -160 and -140, in the same coordinates as its
        // placed height of -160. Changing one without the other makes the sparkles jump when the
        // clip starts.
        MiniGameClips.Animate(a.growingAnimaiton, MiniGameClips.Pulse("StartAnimation", 1.2f, AnimatedProperty.AnchoredY, -160, -140));
        a.growingAnimaiton.SetActive(false);

        a.waterAnimaiton = UiBuild.Centered("Water", holder.Transform, new Vector2(-60, 120), new Vector2(240, 120));
        // Drops stand at x -80, -40, 0, 40 and 80. The height i % 2 * 20 gives 0, 20, 0, 20, 0, so
        // neighbors are staggered.
        for (var i = 0; i < 5; i++)
            UiBuild.Img(UiBuild.Centered("Drop" + i, a.waterAnimaiton.Transform, new Vector2(-80 + i * 40, i % 2 * 20), new Vector2(16, 24)), MarbleWorldArt.Drop());
        // The clip sets the height itself, from 140 down to 40 in 3 seconds, so the placed 120
        // does not hold while it plays.
        MiniGameClips.Animate(a.waterAnimaiton, MiniGameClips.Clip("Water_ani", 3f, "", AnimatedProperty.AnchoredY, 140, 40));
        a.waterAnimaiton.SetActive(false);

        a.harvestAnimaiton = UiBuild.Centered("Harvest", holder.Transform, new Vector2(-60, 0), new Vector2(520, 300));
        UiBuild.Img(a.harvestAnimaiton, OutGameSprites.Box("tree_harvest", "3A1410", "FFD36A"), sliced: true);
        UiBuild.Img(UiBuild.Centered("Basket", a.harvestAnimaiton.Transform, new Vector2(0, 50), new Vector2(120, 120)), MarbleWorldArt.Marble());
        a.harvestMarbleCnt = OutGameLayout.Label(a.harvestAnimaiton, "Count", "", new Vector2(0, -40), 44, Gold, 400);
        a.changedMarbleCnt = OutGameLayout.Label(a.harvestAnimaiton, "Changed", "", new Vector2(0, -100), 26, Color.White, 480);
        // Only the child named Basket grows; the panel and its two labels keep their size.
        MiniGameClips.Animate(a.harvestAnimaiton, MiniGameClips.Clip("Harvest_Basket", 0.4f, "Basket", AnimatedProperty.Scale, 0.3f, 1f, ease: Ease.OutBack));
        a.harvestAnimaiton.SetActive(false);

        a.completeObject = UiBuild.Centered("Complete", holder.Transform, new Vector2(-60, 0), new Vector2(520, 300));
        UiBuild.Img(a.completeObject, OutGameSprites.Box("tree_complete", "1E2E1E", "FFD36A"), sliced: true);
        // A holder without size that marks the first star's center. Its children at 0, 124 and 248
        // land at -124, 0 and 124 in the panel, so the row is centered.
        var stars = UiBuild.Centered("Stars", a.completeObject.Transform, new Vector2(-124, 70), new Vector2(0, 0));
        for (var i = 0; i < 3; i++)
        {
            var star = UiBuild.Centered("Star" + i, stars.Transform, new Vector2(i * 124, 0), new Vector2(80, 80));
            UiBuild.Img(star, MarbleWorldArt.Star());
            a.starImageList.Add(star);
        }
        // One clip per star, so they can be played one after another. The last star's clip is
        // Complete_star, without a number, and a lookup that counts upward would miss it.
        a.completeStarAnimation = MiniGameClips.Animate(stars,
            MiniGameClips.Clip("Complete_star01", 0.5f, "Star0", AnimatedProperty.Scale, 0.2f, 1f, ease: Ease.OutBack),
            MiniGameClips.Clip("Complete_star02", 0.5f, "Star1", AnimatedProperty.Scale, 0.2f, 1f, ease: Ease.OutBack),
            MiniGameClips.Clip("Complete_star", 0.5f, "Star2", AnimatedProperty.Scale, 0.2f, 1f, ease: Ease.OutBack));
        a.completeLevelText = OutGameLayout.Label(a.completeObject, "Level", "", new Vector2(0, -20), 40, Gold, 480);
        a.completeMarbleText = OutGameLayout.Label(a.completeObject, "Marbles", "", new Vector2(0, -80), 26, Color.White, 480);
        // Hidden only after its children and clips are in place, like the other panels here; the
        // holder stays active, so the animation component on it does too.
        a.completeObject.SetActive(false);
        return a;
    }
}
