using System.Numerics;
using Matgo.Engine;

namespace Matgo.Core;

/// <summary>A badge text widget of a tab (the lobby's badge implements it).</summary>
public interface ITabPostTxt
{
    /// <summary>Shows <paramref name="postStr"/> on the background of its kind; hides for none, "" or "0".</summary>
    void setPost(string? postStr, int type);
}

/// <summary>Badge kinds of a tab.</summary>
public static class TabPostType
{
    public const int TABPOST_TYPE_BASIC = 0;
    public const int TABPOST_TYPE_NEW = 1;
    public const int TABPOST_TYPE_EVENT = 2;
}

/// <summary>
/// A small badge: a text on a background 2/3 of the text's preferred width plus 24 wide and 34
/// high, hidden for an absent, empty or "0" text.
/// </summary>
public class TabPostBadge : Behaviour, ITabPostTxt
{
    public Image? background;
    public Text? label;
    public Color[] kindColors = { new(0.85f, 0.15f, 0.1f), new(0.1f, 0.55f, 0.95f), new(0.95f, 0.6f, 0.05f) };
    public int lastType { get; private set; }

    public void setPost(string? postStr, int type)
    {
        bool show = !string.IsNullOrEmpty(postStr) && postStr != "0";
        QtlUtil.FunctionUtil.SetSafeActive(SceneObject, show);
        if (!show)
            return;
        lastType = type;
        if (label != null)
            label.Value = postStr!;
        if (background != null)
        {
            if (type >= 0 && type < kindColors.Length)
                background.Color = kindColors[type];
            var width = (label?.PreferredWidth ?? 0) * 2f / 3f + 24f;
            background.RectTransform.SizeDelta = new Vector2(width, 34f);
        }
    }
}

/// <summary>
/// A tab bar: tab buttons with a selected and an unselected look, and panels of which only the
/// selected tab's is shown. A selection is broadcast to the items, then the panels, then the
/// feature's own listeners.
/// </summary>
public class QTLTab : Behaviour
{
    public Action<QTLTabItem>? callBack;
    public List<QTLTabItem?> itemList = new();
    public List<QTLTabContents?> contentsList = new();

    protected override void Awake() => Link();

    /// <summary>
    /// Subscribes the items and panels (and empties the panel list). Runs when the bar is created;
    /// call it again after filling the lists of a bar built outside a build batch.
    /// </summary>
    public void Link()
    {
        callBack = null;
        foreach (var item in itemList)
            if (item != null)
                callBack += item.OnTabItemChanged;
        foreach (var contents in contentsList)
            if (contents != null)
                callBack += contents.OnTabItemChanged;
        contentsList.Clear();
    }

    public void OnClickTabItem(QTLTabItem item) => callBack?.Invoke(item);

    private QTLTabItem? ItemAt(int tabIndex)
    {
        if (tabIndex < 0)
            throw new ArgumentOutOfRangeException(nameof(tabIndex));
        return tabIndex < itemList.Count ? itemList[tabIndex] : null;
    }

    /// <summary>Selects the tab as if clicked (without the click sound); the selected tab broadcasts again.</summary>
    public void OpenTab(int tabIndex)
    {
        if (ItemAt(tabIndex) is { } item)
            OnClickTabItem(item);
    }

    public void HideTab(int tabIndex) => QtlUtil.FunctionUtil.SetSafeActive(ItemAt(tabIndex)?.SceneObject, false);

    public bool IsTabActive(int tabIndex) => ItemAt(tabIndex) is { } item && item.SceneObject.ActiveSelf;

    public void setTabPost(int tabIndex, string postTxt)
    {
        if (ItemAt(tabIndex) is { } item)
            item.tabPost = postTxt;
    }

    public void setTabName(int tabIndex, string tabName)
    {
        if (ItemAt(tabIndex) is { } item)
            item.tabName = tabName;
    }

    /// <summary>Index to name, in list order (an empty entry gives the empty name).</summary>
    public Dictionary<int, string> GetTabNames()
    {
        var names = new Dictionary<int, string>();
        for (int i = 0; i < itemList.Count; i++)
            names[i] = itemList[i]?.tabName ?? string.Empty;
        return names;
    }

    public void Editor_AutoLink() { }
}

/// <summary>One tab button of a <see cref="QTLTab"/>.</summary>
public class QTLTabItem : Behaviour
{
    public QTLTab? tab;
    public SceneObject? activeTab;
    public SceneObject? deactiveTab;
    public ITabPostTxt? noticeTxt;
    public Text? onTabName;
    public Text? offTabName;

    public void OnTabItemChanged(QTLTabItem item)
    {
        bool selected = ReferenceEquals(item, this);
        QtlUtil.FunctionUtil.SetSafeActive(activeTab, selected);
        QtlUtil.FunctionUtil.SetSafeActive(deactiveTab, !selected);
    }

    /// <summary>The button's click: the click sound, then a broadcast unless this tab is already selected.</summary>
    public void OBB_OnClickTabItem()
    {
        CoreServices.Sfx.PlaySound(0);
        if (tab != null && !(activeTab != null && activeTab.ActiveSelf))
            tab.OnClickTabItem(this);
    }

    public string tabPost
    {
        set => noticeTxt?.setPost(value, TabPostType.TABPOST_TYPE_BASIC);
    }

    public string tabName
    {
        get => onTabName != null ? onTabName.Value : string.Empty;
        set
        {
            if (onTabName != null && offTabName != null)
            {
                onTabName.Value = value;
                offTabName.Value = value;
            }
        }
    }
}

/// <summary>The panel of one tab: shown exactly while its tab is selected.</summary>
public class QTLTabContents : Behaviour
{
    public QTLTabItem? tabItem;

    public void OnTabItemChanged(QTLTabItem item)
    {
        if (tabItem == null)
            return;
        QtlUtil.FunctionUtil.SetSafeActive(SceneObject, ReferenceEquals(item, tabItem));
    }
}
