/*
 * Draws a count badge through setPost, where the text decides whether the object is active and the
 * type picks the background.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

/// <summary>The small count badge: hidden for an empty or "0" text, else sized to its text.</summary>
public class TabPostTxt_0 : Behaviour
{
    public enum TABPOST_TYPE { TABPOST_TYPE_BASIC = 0, TABPOST_TYPE_NEW = 1, TABPOST_TYPE_EVENT = 2 }

    public Image? tabPostBG;
    public Text? tabPostText;

    /// <summary>
    /// The empty text takes the hiding branch, so the badge stays off until a later setPost call.
    /// </summary>
    protected override void Awake() => setPost("", TABPOST_TYPE.TABPOST_TYPE_BASIC);

    public void setPost(string? text, TABPOST_TYPE type)
    {
        if (string.IsNullOrEmpty(text) || text == "0")
        {
            SceneObject.SetActive(false);
            return;
        }
        if (tabPostBG is not null)
        {
            tabPostBG.Sprite = ChannelSprites.Badge(getBGSprName(type));
            // Two thirds of the label's preferred width plus 24: a width of 60 gives 64.
            var width = tabPostText is null ? 24 : 2 * tabPostText.PreferredWidth / 3 + 24;
            tabPostBG.RectTransform.SizeDelta = new Vector2(width, 34);
        }
        if (tabPostText is not null) tabPostText.Value = text;
        SceneObject.SetActive(true);
    }

    public static string getBGSprName(TABPOST_TYPE type) => type switch
    {
        TABPOST_TYPE.TABPOST_TYPE_EVENT => "notice_base_event",
        TABPOST_TYPE.TABPOST_TYPE_NEW => "notice_base_new",
        _ => "notice_base_basic",
    };

    public bool IsShown => SceneObject.ActiveSelf;
    /// <summary>
    /// Hiding leaves the label untouched, so this can still return the last text while IsShown is
    /// false.
    /// </summary>
    public string Shown => tabPostText?.Value ?? "";
}

public sealed class TabPostTxt : TabPostTxt_0 { }
