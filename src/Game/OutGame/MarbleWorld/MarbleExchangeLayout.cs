/*
 * Builds the marble exchange scene and hands its parts to MarbleExchangeScene. Register ties the
 * scene name to Build and registers the popups' templates, so it has to run before the scene is
 * entered. Build leaves the mascot's line and the tier rows empty; the scene fills them when the
 * server's tiers arrive. The two buttons call straight into the scene's exchange methods.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.MiniGame;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>Builds the marble exchange in code at 1280 x 720: the mascot and its line, the five tier rows and the two buttons.</summary>
public static class MarbleExchangeLayout
{
    public const string Title = "구슬 교환소", OnceText = "1회 교환", TenTimesText = "10회 교환";

    public static void Register()
    {
        MarbleExchangePopupList.RegisterTemplates();
        SceneManager.Register(MarbleExchangeScene.SceneName, _ => Build());
    }

    public static void Build()
    {
        var root = OutGameLayout.Root(MarbleExchangeScene.SceneName);
        var content = OutGameTopLayout.Content(root, MarbleExchangeScene.SceneName);
        root.AddComponent<MiniGameAudioClip>();
        var scene = root.AddComponent<MarbleExchangeScene>();
        OutGameLayout.Fill("Background", content, ChannelSprites.Hex("2A2450"));
        scene.top = OutGameTopLayout.Add(content, Title);

        var vushi = UiBuild.Centered("Vushi", content.Transform, new Vector2(-420, -120), new Vector2(180, 180));
        UiBuild.Img(UiBuild.Centered("Body", vushi.Transform, new Vector2(0, -40), new Vector2(130, 110)), CharacterArt.VushiBody());
        UiBuild.Img(UiBuild.Centered("Head", vushi.Transform, new Vector2(0, 30), new Vector2(140, 128)), CharacterArt.VushiHead("Vushi_Head_happy"));
        // The clips are named after the enum members because the scene plays them by the member's
        // ToString(); a clip with another name would not be found.
        scene.vushiAnimator = MiniGameClips.Animate(vushi,
            MiniGameClips.Pulse(nameof(MARBLE_EXCHANGE_ANIMATION_STATE.VUSHI_HI), 1.0f, AnimatedProperty.Rotation, -5f, 5f),
            MiniGameClips.Pulse(nameof(MARBLE_EXCHANGE_ANIMATION_STATE.VUSHI_NUM), 0.6f, AnimatedProperty.Scale, 1f, 1.05f));
        var nangyi = UiBuild.Centered("Nangyi", content.Transform, new Vector2(-300, -210), new Vector2(70, 70));
        UiBuild.Img(nangyi, MarbleWorldArt.Marble());
        // The range is in absolute positions and starts at the -210 where the marble was placed,
        // so moving the marble means changing both.
        scene.nangyiAnimator = MiniGameClips.Animate(nangyi, MiniGameClips.Pulse(nameof(MARBLE_EXCHANGE_ANIMATION_STATE.NANGYI), 1.2f, AnimatedProperty.AnchoredY, -210, -190));
        var tell = UiBuild.Centered("Tell", content.Transform, new Vector2(-420, 110), new Vector2(300, 150));
        UiBuild.Img(tell, OutGameSprites.Box("ex_tell", "FFFFFF", "4A2A12"), sliced: true);
        scene.vushiText = OutGameLayout.Label(tell, "Text", "", Vector2.Zero, 26, ChannelSprites.Hex("4A2A12"), 280);
        scene.vushiText.RectTransform.SizeDelta = new Vector2(280, 130);

        var table = UiBuild.Centered("Rewards", content.Transform, new Vector2(160, 60), new Vector2(620, 390));
        UiBuild.Img(table, OutGameSprites.Box("ex_table", "F4E3C0", "8A4A1A"), sliced: true);
        OutGameLayout.Label(table, "Caption", "구슬 " + "교환 시 받는 머니", new Vector2(0, 160), 24, ChannelSprites.Hex("5A2A12"), 560);
        // The order matters: SetReward takes index 0 for the player's own row and 1 for the
        // others. The rows share this one array.
        var lines = new[] { OutGameSprites.Box("ex_line_on", "5A1414", "FFD36A"), OutGameSprites.Box("ex_line_off", "E8CF9A", "8A4A1A") };
        // SetRewardInfo addresses rows 0 to 4 and does nothing with fewer than five, so this count
        // and that method belong together.
        for (var i = 0; i < 5; i++)
        {
            // The rows are centred at 100, 38, -24, -86 and -148. A step of 62 with a height of 56
            // leaves a gap of 6, and the last row ends at -176, inside the table's lower edge at
            // -195.
            var row = UiBuild.Centered("Row" + i, table.Transform, new Vector2(0, 100 - i * 62), new Vector2(580, 56));
            var r = row.AddComponent<MarbleExchangeReward>();
            r.lineSprites = lines;
            r.lineImage = UiBuild.Img(row, lines[1], sliced: true);
            r.checkImage = OutGameLayout.Label(row, "Check", "▶", new Vector2(-260, 0), 24, MarbleExchangeReward.Highlight, 40).SceneObject;
            r.checkImage.SetActive(false);
            r.levelText = OutGameLayout.Label(row, "Level", "", new Vector2(-150, 0), 26, MarbleExchangeReward.Plain, 180);
            r.moneyText = OutGameLayout.Label(row, "Money", "", new Vector2(130, 0), 26, MarbleExchangeReward.Plain, 260);
            // A row stays hidden until SetReward fills it, so a place with no tier, such as the
            // one below the lowest, shows nothing.
            row.SetActive(false);
            scene.rewardList.Add(r);
        }
        OutGameLayout.Button(content, "Once", OnceText, new Vector2(10, -225), new Vector2(260, 72), scene.ExchangeOnce);
        var ten = OutGameLayout.Button(content, "TenTimes", TenTimesText, new Vector2(310, -225), new Vector2(260, 72), scene.Exchange10Times);
        if (ten.SceneObject.GetComponent<Image>() is { } face) face.Color = ChannelSprites.Hex("D0342C");
        var popups = PopupManager.Create();
        // The popup list lives on the popup manager's object, and the scene keeps a reference to
        // open refusals and results.
        scene.popupList = popups.SceneObject.AddComponent<MarbleExchangePopupList>();
    }
}
