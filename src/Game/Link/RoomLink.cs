using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;
using QRV;

namespace Matgo.Game.Link;

/// <summary>
/// The table's way to the game room through the platform: room bytes from the platform manager go
/// to the table attached to it (held while none is, so nothing the room says between the join and
/// the table's first frame is lost), the table's envelopes go out through the request facade, and
/// the table's leave, scene and pump calls reach the platform. Open it before joining a room, attach
/// the table once it is built, close it when the table is gone.
/// </summary>
public sealed class RoomLink : IRoomMessageLink, ITablePlatform
{
    /// <summary>Messages kept at most while no table runs; a room never says this much before its table exists.</summary>
    public const int EarlyLimit = 512;

    private readonly QRVHandle facade = new();
    private readonly Queue<byte[]> early = new();
    private InGameScene? table;
    private bool closed;

    private RoomLink()
    {
    }

    /// <summary>The open link, or null.</summary>
    public static RoomLink? Current { get; private set; }

    static RoomLink() => ProcessState.Register(() => Current = null);

    /// <summary>Room messages taken from the platform since the link opened.</summary>
    public int Received { get; private set; }

    /// <summary>Envelopes handed to the platform since the link opened.</summary>
    public int Sent { get; private set; }

    /// <summary>Messages waiting for a table.</summary>
    public int Waiting => early.Count;

    /// <summary>Registers the room receivers with the platform manager and puts the link into the table's service slots.</summary>
    public static RoomLink Open()
    {
        Current?.Close();
        var link = new RoomLink();
        link.facade.RegistRoomContents(link.OnRoomContents);
        link.facade.RegistNotify(link.OnNotify);
        InGameServices.Room = link;
        InGameServices.Platform = link;
        Current = link;
        return link;
    }

    /// <summary>Drops the receivers and puts the no-room link back in the slots this link still holds.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        facade.Destroy();
        early.Clear();
        table = null;
        if (ReferenceEquals(InGameServices.Room, this)) InGameServices.Room = new NoRoomLink();
        if (ReferenceEquals(InGameServices.Platform, this)) InGameServices.Platform = new NoRoomLink();
        if (Current == this) Current = null;
    }

    /// <summary>The attached table while it lives.</summary>
    private InGameScene? Table => table != null && table.IsAlive ? table : null;

    /// <summary>Hands the held messages to the attached table; called each frame by the table's pump.</summary>
    public void Flush()
    {
        if (closed || Table is not { } scene) return;
        while (early.TryDequeue(out var bytes)) scene.InGameQRVRecvMessage(bytes);
    }

    /// <summary>Makes a table that was just built the receiver of the room's messages; the held ones follow in its first frames.</summary>
    public void Attach(InGameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        table = scene;
        if (scene.SceneObject.GetComponent<RoomLinkPump>() == null) scene.SceneObject.AddComponent<RoomLinkPump>().Link = this;
    }

    private void OnRoomContents(ForwardFromRoomContents answer)
    {
        byte[]? bytes = answer.ContentsMessage;
        if (closed || bytes == null) return;
        Received++;
        if (Table is { } scene && early.Count == 0)
        {
            scene.InGameQRVRecvMessage(bytes);
            return;
        }
        if (early.Count >= EarlyLimit)
        {
            AppLog.Warning($"room message dropped: {EarlyLimit} already wait for the table");
            return;
        }
        early.Enqueue(bytes);
    }

    private void OnNotify(AnsMessageType type, IAnswer answer)
    {
        if (closed || type != AnsMessageType.NtfLeaveRoom) return;
        Table?.InGameQRVRecvNotify((int)type);
    }

    public void SendToRoom(byte[] contentsMessage)
    {
        ArgumentNullException.ThrowIfNull(contentsMessage);
        if (closed) throw new InvalidOperationException("the room link is closed");
        if (!QRVHandle_0.IsConnected) throw new InvalidOperationException("not connected to the platform");
        Sent++;
        QRVHandle_0.SendRoomContants(contentsMessage);
    }

    public void ReqLeaveRoom(Action<int> onAnswer) => facade.ReqLeaveRoom(a => onAnswer((int)a.Result.Code));

    public void SetPopEvent(bool enable) => QRVHandle_0.SetPopEvent(enable);

    public void WriteRecentPlayers() => Social.RecentPlayerManager.Instance.WriteCache(false);

    public void AttachTable(InGameScene scene) => Attach(scene);
}

/// <summary>Hands messages held by the link to the table each frame (after the table's layers have started).</summary>
public sealed class RoomLinkPump : Behaviour
{
    public RoomLink? Link { get; set; }

    protected override void Update() => Link?.Flush();
}
