using System.Diagnostics;
using Matgo.LocalServer;
using QRV;

namespace Matgo.Tests.Support;

/// <summary>
/// Another member on a bare platform connection, logged in with its own portal token: it asks
/// where its friends are, sits down in a room and asks the web API, as a second program would.
/// </summary>
public sealed class BareMember : IDisposable
{
    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(30);
    private readonly QRVClient client = QRVClient.CreateClient(new QRVClientSettings { ScramblerKey = 5 });

    public BareMember(LocalServerHost server, string device)
    {
        var account = server.Portal!.Api.Directory.GuestLogin(device);
        Gsn = account.Gsn;
        Check(client.Connect(server.TcpUrl), "connect");
        Until(e => e.EventType == QRVEventType.Connected, "connected");
        Check(client.Send(new ReqVersion { SSN = 154, ContentsProtocolVersion = 101, ContentsClientVersion = 100 }), "send the version");
        Check(Next<AnsVersion>().Result.Code == ErrorCode.Success, "version");
        Check(client.Send(new ReqLogin
        {
            SSN = 154, MembershipType = 3,
            MemberInfo = "ver2|" + System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["quiln_plus"] = account.AccessToken, ["asset_req_kick"] = "no" }),
        }), "send the login");
        Check(Next<AnsLogin>().Result.Code == ErrorCode.Success, "login");
    }

    public long Gsn { get; }

    /// <summary>Where the member's friends are: in a room (true) or in the lobby (false); those offline are left out.</summary>
    public Dictionary<long, bool> FriendLocations()
    {
        Check(client.Send(new ReqFriendLocations()), "ask for the friends' locations");
        var answer = Next<AnsFriendLocations>();
        return (answer.Locations ?? new Dictionary<GSN, UserLocation>()).ToDictionary(p => p.Key.RealValue, p => p.Value.Type == UserLocationType.Room);
    }

    /// <summary>Sits down in a room of the channel (a friend channel makes the member's own room); the room's id comes back.</summary>
    public long Sit(int channel, string userInfo = "{}")
    {
        Check(client.Send(new ReqCreateAndJoinRoom { CategoryID = channel, UserInfo = userInfo }), "ask for a room");
        var answer = Next<AnsCreateAndJoinRoom>();
        Check(answer.Result.Code == ErrorCode.Success, "a seat in channel " + channel);
        return answer.RoomID;
    }

    /// <summary>The room's messages to the member seen so far (while waiting for its own events), oldest first.</summary>
    public IReadOnlyList<byte[]> RoomMessages
    {
        get { lock (roomMessages) return roomMessages.ToList(); }
    }

    private readonly List<byte[]> roomMessages = new();

    private void KeepRoomMessage(IQRVEvent e)
    {
        if (e.Message is ForwardFromRoomContents m) lock (roomMessages) roomMessages.Add(m.ContentsMessage.RealValue ?? []);
    }

    /// <summary>Joins a room by its id, as an invited friend does; the gateway's answer code comes back.</summary>
    public ErrorCode JoinRoom(long roomId, string userInfo = "{}")
    {
        Check(client.Send(new ReqJoinRoom { RoomID = roomId, UserInfo = System.Text.Encoding.UTF8.GetBytes(userInfo) }), "ask to join a room");
        return Next<AnsJoinRoom>().Result.Code;
    }

    /// <summary>Sends a user-to-user message (a friend-fight message's text) to another member.</summary>
    public void SendToUser(long gsn, string text) =>
        Check(client.Send(new ForwardToObject { Destination = new ObjectId(ObjectType.User, gsn), Message = System.Text.Encoding.UTF8.GetBytes(text) }), "send a message");

    /// <summary>A user-to-user message that has reached the member (its source and text), or none yet; other events pass by.</summary>
    public (long From, string Text)? PollFromUser()
    {
        if (fromUsers.TryDequeue(out var kept)) return kept;
        while (client.PopEvent() is { } e)
        {
            if (e.Message is ForwardFromObject m) return (m.Source.serial, System.Text.Encoding.UTF8.GetString(m.Message.RealValue ?? []));
            KeepRoomMessage(e);
        }
        return null;
    }

    private readonly Queue<(long From, string Text)> fromUsers = new();

    /// <summary>Reads what has arrived, keeping the room's messages and the user messages for <see cref="PollFromUser"/>.</summary>
    public void Poll()
    {
        while (client.PopEvent() is { } e)
        {
            if (e.Message is ForwardFromObject m) fromUsers.Enqueue((m.Source.serial, System.Text.Encoding.UTF8.GetString(m.Message.RealValue ?? [])));
            else KeepRoomMessage(e);
        }
    }

    /// <summary>Sends the member's table's answer to its room.</summary>
    public void SendToRoom(byte[] contents) => Check(client.Send(new ForwardToRoomContents { ContentsMessage = contents }), "send to the room");

    private int webSerial;

    /// <summary>A web-API request of the member's own session (path, JSON body); the answer's JSON text.</summary>
    public string Web(string path, string json)
    {
        var url = "http://127.0.0.1/api/xvkr/" + path + "#" + (++webSerial).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Check(client.Send(new ReqQuilnBusinessContents { URL = url, BusineesContentsMessage = System.Text.Encoding.UTF8.GetBytes(json) }), "send " + path);
        var answer = (AnsQuilnBusinessContents)Until(e => e.Message is AnsQuilnBusinessContents a && a.URL == url, path).Message!;
        return System.Text.Encoding.UTF8.GetString(answer.BusinessContentsMessage.RealValue ?? []);
    }

    private T Next<T>() where T : class, IAnswer => (T)Until(e => e.Message is T, typeof(T).Name).Message!;

    // Waits on the connection's own events; other messages (notices, the room's) are passed over.
    private IQRVEvent Until(Func<IQRVEvent, bool> wanted, string what)
    {
        var quiet = Stopwatch.StartNew();
        while (quiet.Elapsed < Quiet)
        {
            if (client.PopEvent() is not { } e)
            {
                Thread.Sleep(1);
                continue;
            }
            if (wanted(e)) return e;
            KeepRoomMessage(e);
            quiet.Restart();
        }
        throw new TimeoutException($"the other member's connection went quiet before {what}");
    }

    private static void Check(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException("the other member's " + what + " failed");
    }

    public void Dispose() => client.Dispose();
}
