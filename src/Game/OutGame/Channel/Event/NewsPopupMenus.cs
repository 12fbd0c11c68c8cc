/*
 * Keeps the news popup's menu column in step with the news list and passes taps on to the
 * contents. ResetMenus cuts the column back to its first entry, then SetMenus grows it through the
 * template and fills entry i from news i. A tap goes from NewsPopupMenu.OnClick to
 * NewsPopupMenus.OnClick, which lights that entry alone before telling the contents.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>The news menu: one entry a news, the first as designed and the others made after it.</summary>
public sealed class NewsPopupMenus : Behaviour
{
    public NewsPopupContents? contents;
    public ScrollRect? scrollRect;
    public readonly List<NewsPopupMenu> menus = new();
    /// <summary>Makes one more entry under the scroll content.</summary>
    public Func<NewsPopupMenu>? template;

    public void ResetMenus()
    {
        // Runs from the end so that removals do not shift entries still to be visited, and stops
        // before index 0, which is blanked instead.
        for (var i = menus.Count - 1; i > 0; i--)
        {
            EngineObject.Destroy(menus[i].SceneObject);
            menus.RemoveAt(i);
        }
        if (menus.Count > 0) menus[0].Reset();
    }

    public void SetMenus(NewsPopupData data)
    {
        var list = data.NewsList;
        // The column grows here but does not shrink, so ResetMenus must come first when the new
        // list may be shorter. The second entry is named NewsMenu_2.
        while (menus.Count < list.Count && template != null)
        {
            var copy = template();
            copy.SceneObject.Name = "NewsMenu_" + (menus.Count + 1).ToString(CultureInfo.InvariantCulture);
            copy.Menus = this;
            menus.Add(copy);
        }
        for (var i = 0; i < list.Count && i < menus.Count; i++)
        {
            var m = menus[i];
            m.Index = i;
            m.Title = list[i].NewsTitle;
            m.Desc = list[i].NewsDesc;
            m.NewMenu = list[i].Status == eEVENT_BANNER_STATUS.OPENED_AND_NEW;
            // Must follow NewMenu: turning the first entry on hides the mark that an unread status
            // has just shown. The contents are not told of this selection.
            m.On = i == 0;
        }
    }

    public void OnClick(NewsPopupMenu menu)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.TAB);
        foreach (var m in menus) m.On = ReferenceEquals(m, menu);
        contents?.OnClick(menu);
    }
}

/// <summary>One news menu entry with an on and an off look; turning it on hides its new mark.</summary>
public sealed class NewsPopupMenu : Behaviour
{
    public SceneObject? onLook, offLook;
    public Text? onTitle, onDesc, offTitle, offDesc;
    public SceneObject? offNewMenu;
    public int Index;
    public NewsPopupMenus? Menus;
    private bool _on;

    public string Title
    {
        set
        {
            if (onTitle != null) onTitle.Value = value;
            if (offTitle != null) offTitle.Value = value;
        }
    }

    public string Desc
    {
        set
        {
            if (onDesc != null) onDesc.Value = value;
            if (offDesc != null) offDesc.Value = value;
        }
    }

    public bool NewMenu
    {
        set => offNewMenu?.SetActive(value);
    }

    public bool On
    {
        get => _on;
        set
        {
            _on = value;
            onLook?.SetActive(value);
            offLook?.SetActive(!value);
            // Turning the entry off later does not bring the mark back; that takes another NewMenu
            // = true.
            if (value) NewMenu = false;
        }
    }

    public void Reset()
    {
        Index = 0;
        Title = "";
        Desc = "";
        NewMenu = false;
        On = false;
    }

    public void OnClick(NewsPopupMenu menu) => Menus?.OnClick(menu);
}
