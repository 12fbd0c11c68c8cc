/*
 * Builds the lobby's menu column in code and returns its controller. Build calls Item once per
 * button, and all the calls share one y cursor that each moves down a row. Item makes the effect
 * ring, the button over it and the corner marks through Corner, stores them in the item's fields
 * and then hides them. FirstLookSprites uses the same Faces as the buttons. No lobbyState is set
 * here, so it has to be handed to the items before their badge methods or the event button's click
 * read it.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC.Menu;

/// <summary>The PC lobby's menu column: six buttons, each with its corner labels, badge and effect ring.</summary>
public static class PCChannelMenuLayout
{
    public const float ButtonWidth = 120, ButtonHeight = 80, Step = 92;
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    private static (Sprite, Sprite, Sprite, Sprite) Faces() =>
        PCChannelSprites.Faces("menu", ChannelSprites.Hex("4A4A4A"), ChannelSprites.Hex("262626"), ChannelSprites.Hex("111111"));

    /// <summary>What the column shows in the lobby's first frames: the buttons' own and off faces.</summary>
    internal static IEnumerable<Sprite> FirstLookSprites()
    {
        var (own, _, _, off) = Faces();
        return [own, off];
    }

    public static PCChannelMenuController Build(SceneObject column)
    {
        var menu = column.AddComponent<PCChannelMenuController>();
        // Six rows of 92 centred on the column: 230, 138, 46, -46, -138, -230.
        var y = 2.5f * Step;
        menu.myBagMenuItem = Item<MyBagMenuItem>(column, "내가방", ref y);
        menu.friendMenuItem = Item<FriendMenuItem>(column, "친구", ref y);
        menu.eventMenuItem = Item<EventMenuItem>(column, "이벤트", ref y);
        menu.questMenuItem = Item<QuestMenuItem>(column, "미션", ref y);
        menu.marbleWorldMenuItem = Item<MarbleWorldMenuItem>(column, "구슬월드", ref y);
        menu.postMenuItem = Item<PostMenuItem>(column, "우편함", ref y);
        var limit = Corner(menu.postMenuItem.SceneObject, "TimeLimit", "마감", ChannelSprites.Badge("notice_base_event"), new Vector2(-44, 26));
        limit.RectTransform!.SizeDelta = new Vector2(48, 26);
        // ResetMenu does not know this mark, so it is hidden here by hand until SetPostNotice
        // decides.
        limit.SetActive(false);
        menu.postMenuItem.vushiPostTimeLimit = limit;
        return menu;
    }

    private static T Item<T>(SceneObject column, string label, ref float y) where T : PCChannelMenuItemBase, new()
    {
        // Declared before the button because the click handler captures it, while the component
        // can only be added once the button exists.
        T? item = null;
        var faces = Faces();
        // The effect ring sits under the face so the label stays readable.
        var ring = OutGameLayout.Rect("Effect_" + label, column, Center, Center, new Vector2(ButtonWidth + 12, ButtonHeight + 12), new Vector2(0, y));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = ChannelSprites.Panel("pc_menu_effect", ChannelSprites.Hex("FFD65A").WithAlpha(0.25f), ChannelSprites.Hex("FFD65A"));
        ringImage.Type = ImageType.Sliced;
        // The ring is larger than the button and must not take the pointer from it.
        ringImage.RaycastTarget = false;
        var button = PCChannelLayout.PcButton(column, "Menu_" + label, label, new Vector2(ButtonWidth, ButtonHeight), new Vector2(0, y), faces, () => item?.OnClickMenu(), 24);
        item = button.SceneObject.AddComponent<T>();
        var o = button.SceneObject;
        item.effectLabel = ring;
        item.newLabel = Corner(o, "NewLabel", "N", ChannelSprites.Badge("notice_base_new"), new Vector2(-48, 26));
        item.eventLabel = Corner(o, "EventLabel", "E", ChannelSprites.Badge("notice_base_event"), new Vector2(-48, 26));
        var post = Corner(o, "TabPost", "", ChannelSprites.Badge("notice_base_basic"), new Vector2(50, 26));
        // Wider than the square marks, to hold a count as well as a single letter.
        post.RectTransform!.SizeDelta = new Vector2(44, 30);
        item.tabPostObj = post;
        item.tabPostText = post.GetComponentInChildren<Text>(true);
        // Runs after the fields are filled, since hiding needs the objects; a reset made while the
        // component was being added would find them null.
        item.ResetMenu();
        y -= Step;
        return item;
    }

    private static SceneObject Corner(SceneObject parent, string name, string text, Sprite sprite, Vector2 position)
    {
        // Positions count from the parent's centre. On the 120 by 80 button, a 30 by 30 mark at
        // (-48, 26) reaches x -63 and y 41, so it overhangs the corner slightly.
        var o = OutGameLayout.Rect(name, parent, Center, Center, new Vector2(30, 30), position);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        OutGameLayout.Label(o, "Text", text, Vector2.Zero, 17, Color.White, 44);
        return o;
    }
}
