using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// Feeds a recorded room stream to the table at its recorded pace. Server envelopes go in as the
/// platform would hand them over; the player's recorded card choices are replayed as taps once
/// the table asks for them, and the stream waits for each such tap, so a slower table never gets
/// the answer's race stream while the player's turn is still open.
/// </summary>
public sealed class RoomStreamPlayer : TableBehaviour
{
    private IReadOnlyList<RoomStreamRecord> records = Array.Empty<RoomStreamRecord>();
    private int next;
    private double baseMs;
    private double startSeconds = -1;
    private double heldMs;
    private double? holdSince;

    /// <summary>How much faster than recorded the stream plays.</summary>
    public float Speed { get; set; } = 1;
    public bool Finished => next >= records.Count;
    public int Fed => next;

    public void Play(IReadOnlyList<RoomStreamRecord> stream)
    {
        records = stream;
        next = 0;
        baseMs = stream.Count > 0 ? stream[0].Milliseconds : 0;
        startSeconds = -1;
        heldMs = 0;
        holdSince = null;
    }

    protected override void Update()
    {
        var scene = Table.Scene;
        if (scene == null || Finished) return;
        double now = Time.ElapsedAsDouble;
        if (startSeconds < 0) startSeconds = now;
        double elapsedMs = (now - startSeconds) * 1000 * Speed - heldMs;
        while (!Finished && records[next].Milliseconds - baseMs <= elapsedMs)
        {
            var r = records[next];
            if (r.Direction == RoomStreamDirection.Server)
            {
                scene.InGameQRVRecvMessage(r.Envelope);
                next++;
                continue;
            }
            if (!TryClientRecord(r, now)) return;
            next++;
        }
    }

    /// <summary>A recorded answer of the player: a card choice waits until the table asks for it.</summary>
    private bool TryClientRecord(RoomStreamRecord r, double now)
    {
        CS_Answer? answer;
        try
        {
            answer = RoomCodec.Decode<CS_Answer>(r.Envelope);
        }
        catch (Exception e)
        {
            AppLog.Warning($"recorded answer at {r.Offset} skipped: {e.Message}");
            return true;
        }
        if (answer.Type == eCS_TYPE.AnsGeneral)
        {
            // A decision waits for its prompt and closes it as the player's tap did.
            if (Table.Layer<NotiPopupLayer>()?.lastNotiPopup?.instance?.GetComponent<NotiPopup_Prompt>() is not { IsOpenPrompt: true } prompt) return Hold(now);
            Release(now);
            prompt.AnswerRecorded(answer);
            return true;
        }
        if (answer.Type != eCS_TYPE.AnsSelectCard || answer.Ansselectcard is not { } choice) return true;
        var dealer = Table.Dealer;
        if (dealer == null || !Table.Effects.isActiveMyTimer()) return Hold(now);
        Release(now);
        var hand = dealer.GetDeck(eDECK_ID.MYHAND);
        var card = choice.Timeouted ? null : hand?.deckList.FirstOrDefault(c => c.index == choice.Card_idx);
        if (card != null) dealer.OnCardSelected(card);
        else dealer.TimeOut();
        return true;
    }

    // The recording's clock stands still while an answer waits for the table to ask for it.
    private bool Hold(double now)
    {
        holdSince ??= now;
        return false;
    }

    private void Release(double now)
    {
        if (holdSince is { } since) heldMs += (now - since) * 1000 * Speed;
        holdSince = null;
    }
}

/// <summary>Opens the table on a recorded room stream: how a hand is shown before the lobby exists.</summary>
public static class TableReplay
{
    public static List<RoomStreamRecord> Load(string path)
    {
        // A recording is streamed, not read whole: only a regular file, so a FIFO in its place cannot hang the start.
        if (!Matgo.Engine.OwnerOnlyFiles.IsRegularFile(path)) throw new IOException($"{path} is not a regular file");
        using var reader = new RoomStreamReader(File.OpenRead(path));
        return reader.ReadAll().ToList();
    }

    /// <summary>The recording player's number: from their own answers, else the room's first user.</summary>
    public static long FindPlayerGsn(IReadOnlyList<RoomStreamRecord> records)
    {
        foreach (var r in records)
        {
            if (r.Direction != RoomStreamDirection.Client) continue;
            if (RoomCodec.TryDecode<CS_Answer>(r.Envelope, out var a, out _) && a != null)
            {
                if (a.Ansselectcard is { } s && s.__isset.gsn) return s.Gsn;
                if (a.Anssync is { } y && y.__isset.gsn) return y.Gsn;
            }
        }
        foreach (var r in records)
        {
            if (r.Direction != RoomStreamDirection.Server) continue;
            if (RoomCodec.TryDecode<SC_Request>(r.Envelope, out var q, out _) && q?.Notifyroominfo?.Roomdata?.UserGsnList is { Count: > 0 } users)
                return users[0];
        }
        return UserInfoLayer.Const.NULL_GSN;
    }

    /// <summary>The game of the recorded room: its first room information that names one, else Matgo.</summary>
    public static eGAME_TYPE FindGameType(IReadOnlyList<RoomStreamRecord> records)
    {
        foreach (var r in records)
        {
            if (r.Direction != RoomStreamDirection.Server) continue;
            if (RoomCodec.TryDecode<SC_Request>(r.Envelope, out var q, out _) && q?.Notifyroominfo?.Roomdata is { } room && room.__isset.gametype)
                return TableBuilder.TableGameType(room.Gametype);
        }
        return eGAME_TYPE.MATGO;
    }

    /// <summary>Builds the table in the active scene as the recording player and starts feeding it.</summary>
    public static RoomStreamPlayer Open(IReadOnlyList<RoomStreamRecord> records, bool portrait = false, float speed = 1)
    {
        GameData.userInfo.gsn = FindPlayerGsn(records);
        var game = GameData.categoryInfo.gameType = FindGameType(records);
        // A Go-Stop recording plays on the three-seat table.
        var scene = TableBuilder.Build(portrait, game == eGAME_TYPE.GOSTOP ? 3 : 2);
        var player = scene.SceneObject.AddComponent<RoomStreamPlayer>();
        player.Speed = speed;
        player.Play(records);
        return player;
    }

    /// <summary>The scene a recording plays in: "Gostop" for a Go-Stop room, "InGame" otherwise.</summary>
    public static string SceneOf(IReadOnlyList<RoomStreamRecord> records) =>
        FindGameType(records) == eGAME_TYPE.GOSTOP ? TableBuilder.GostopSceneName : InGameScene.SceneName;

    /// <summary>Registers the recording's scene (<see cref="SceneOf"/>) as the table fed from <paramref name="records"/>.</summary>
    public static void RegisterReplayScene(IReadOnlyList<RoomStreamRecord> records, bool portrait = false, float speed = 1) =>
        SceneManager.Register(SceneOf(records), _ => Open(records, portrait, speed));

    /// <summary>
    /// The desktop's <c>--scene InGame --replay FILE</c> (or <c>--scene Gostop</c>): reads the recording,
    /// registers its scene fed from it (the game type read from the stream) and loads it. Call once GameBoot.InstallStandAlone wired the host; the table then runs on its own
    /// frames. False with a printable reason when the file cannot be read or is not a recording.
    /// </summary>
    public static bool StartReplay(string path, out string? error, bool portrait = false, float speed = 1)
    {
        error = null;
        List<RoomStreamRecord> records;
        try
        {
            records = Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RoomStreamFormatException)
        {
            error = $"cannot replay {path}: {e.Message}";
            return false;
        }
        if (records.Count == 0)
        {
            error = $"cannot replay {path}: the recording is empty";
            return false;
        }
        var sound = TableSound.Install();
        // A replayed table answers a room that is not there.
        var room = new ReplayRoomLink();
        InGameTable.InstallAfter(table =>
        {
            table.Audio = sound;
            table.RoomLink = room;
        });
        RegisterReplayScene(records, portrait, speed);
        SceneManager.LoadScene(SceneOf(records));
        return true;
    }
}
