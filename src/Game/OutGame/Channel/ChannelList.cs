using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Label = Matgo.Core.pConst.Channel.eCHANNEL_LABEL_TYPE;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The base of the lobby's channel strip: the pool and the items taken from it.</summary>
public class ChannelList_0 : Behaviour
{
    public Template? channelPref;
    public ScrollRect? scrollRect;
    /// <summary>The row that parents the items.</summary>
    public RectTransform? grid;
    /// <summary>The scrolled content.</summary>
    public RectTransform? rect;
    public readonly List<SceneObject> itemList = new();

    protected override void Awake() =>
        Spawner.Register(SPAWNER_POOL_TYPE.CHANNEL, grid?.Transform ?? Transform, channelPref, 10, SPAWNER_CACHE_TYPE.UNLIMIT);

    public virtual void RemoveList()
    {
        Spawner.Remove(SPAWNER_POOL_TYPE.CHANNEL, itemList);
        itemList.Clear();
    }

    public virtual void SetList(int index) { }
    public virtual void ResetPosition(int initPosition) { }
    public virtual void JoinHighChannel() { }
}

/// <summary>
/// The horizontal strip of the selected game's channels, scrolled to the first channel that matches
/// the player's money (or the first friend channel before it).
/// </summary>
public sealed class ChannelList : ChannelList_0
{
    private static readonly int[] TabGameTypes = [1, 3, 4];
    private static readonly string[] TabGameNames = ["던로", "맞고", "고스톱"];

    /// <summary>What a tab says when the server lists no channel of its game: the game is not offered.</summary>
    public static string NotOfferedText(int index) =>
        TabGameNames[index] + QTLKorean.Josa(TabGameNames[index], "은") + " 지금 제공하지 않는 게임입니다.\n다른 게임을 골라 주세요.";

    public float channelWidth = 264;
    public float spacing = 18;
    public ChannelBackground? backGround;
    /// <summary>The lobby's state of this visit, handed by the lobby's build and passed to each card it fills.</summary>
    public ChannelShared lobbyState = null!;

    public ChannelItem? ItemAt(int i) => i >= 0 && i < itemList.Count ? itemList[i].GetComponent<ChannelItem>() : null;

    public override void SetList(int index)
    {
        RemoveList();
        if (index is < 0 or > 2) return;
        var key = TabGameTypes[index].ToString(CultureInfo.InvariantCulture);
        var target = -1;
        if (ChannelLists.ListOf(GameData.gameInfo.categoryInfo, key) is { } channels)
            for (var i = 0; i < channels.Count; i++)
            {
                var c = channels[i];
                var obj = Spawner.Get(SPAWNER_POOL_TYPE.CHANNEL);
                if (obj is null) break;
                if (grid is not null) obj.Transform.SetParent(grid.Transform, false);
                itemList.Add(obj);
                var item = obj.GetComponent<ChannelItem>()!;
                item.channelInfo = c;
                item.lobbyState = lobbyState;
                item.SetChannelBG();
                if (target < 0 && ((c.isChannelActive && c.channelType != (int)Label.kFree) || c.channelType == (int)Label.kFriend)) target = i;
            }
        RebuildLayout();
        EmptyListNotice.Set(SceneObject, itemList.Count == 0, NotOfferedText(index));
        ResetPosition(target < 0 ? 0 : target);
    }

    /// <summary>Places the items side by side and sizes the content to them.</summary>
    private void RebuildLayout()
    {
        for (var i = 0; i < itemList.Count; i++)
        {
            var rt = itemList[i].RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.AnchoredPosition = new Vector2(i * (channelWidth + spacing), 0);
        }
        if (rect is not null)
            rect.SizeDelta = new Vector2(itemList.Count == 0 ? 0 : itemList.Count * channelWidth + (itemList.Count - 1) * spacing, rect.SizeDelta.Y);
    }

    /// <summary>The normalized position of item <paramref name="initPosition"/>, capped at 1; an empty strip is at 0.</summary>
    public static float NormalizedPosition(float channelWidth, float spacing, int initPosition, float contentWidth)
    {
        if (contentWidth <= 0) return 0;
        return MathF.Min(1, (channelWidth + spacing) * initPosition / contentWidth);
    }

    public override void ResetPosition(int initPosition)
    {
        var p = NormalizedPosition(channelWidth, spacing, initPosition, rect?.SizeDelta.X ?? 0);
        if (scrollRect is not null) scrollRect.HorizontalNormalizedPosition = p;
        LastPosition = p;
        DragObserving();
    }

    /// <summary>The position the last reset set (the scroll view may clamp what it shows).</summary>
    public float LastPosition { get; private set; }

    public void DragObserving()
    {
        if (backGround is null) return;
        backGround.UpdatePosition(scrollRect?.HorizontalNormalizedPosition ?? LastPosition, rect?.AnchoredPosition.Y ?? 0);
    }
}

/// <summary>
/// A channel list with no channel at all says so in its middle, instead of showing an empty area
/// (a game whose channels the server does not open).
/// </summary>
public static class EmptyListNotice
{
    public const string Text = RoomEnterPopup.NoChannelText;
    public const string Name = "EmptyNotice";

    public static void Set(SceneObject list, bool empty, string text = Text)
    {
        var notice = list.Transform.Find(Name)?.SceneObject;
        if (notice is null)
        {
            if (!empty) return;
            notice = UiBuild.Stretched(Name, list.Transform);
            UiBuild.Label(notice, text, 26, Color.White.WithAlpha(0.8f));
        }
        if (empty && notice.GetComponentInChildren<Text>() is { } label) label.Value = text;
        notice.SetActive(empty);
    }
}
