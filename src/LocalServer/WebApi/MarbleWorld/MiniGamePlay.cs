using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.MarbleWorld;

/// <summary>
/// "minigame/play" {"mini_game_srl": a rule}: with the product open to the account's level, the marbles (and the dia of a
/// dia chance) held and room under the money limit for the rule's top prize, the server draws the row, moves the price
/// and the prize and stores the play, all in one change, and answers "mini_game_use" "result_code" 1 with the row and
/// the assets stored. A refusal moves nothing and answers its code.
/// </summary>
public sealed class MiniGamePlay(MarbleWorldStore store) : IWebApiWrite
{
    public const string Path = "minigame/play";

    public enum Refusal { None = 1, UnknownGame = 2, Level = 3, Marbles = 4, Dia = 5, MoneyLimit = 6 }

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var serial = MiniGameAnswers.Serial(request, Path);
        var gsn = request.Gsn;
        var account = store.Lobby.ReadForWrite(connection, gsn);
        var refusal = Check(serial, account, out var rule);
        var use = new JsonObject { ["result_code"] = (int)refusal, ["mini_game_srl"] = serial, ["mini_game_d_srl"] = 0 };
        if (refusal == Refusal.None)
        {
            var row = MarbleWorldStore.Draw(connection, gsn, rule!.Prizes);
            store.Settle(connection, gsn, rule, row, request.Note());
            use["mini_game_d_srl"] = row;
            account = store.Lobby.ReadForWrite(connection, gsn);
        }
        return MiniGameAnswers.Answer(MiniGameAnswers.WithAssets(new JsonObject { ["mini_game_use"] = use }, account, store.Lobby.Now));
    }

    public Refusal Check(int serial, LobbyAccount a, out MiniGameRule? rule)
    {
        if (!store.Rules.Games.TryGetValue(serial, out rule) || store.Rules.Product(rule.Of) is not { } product) return Refusal.UnknownGame;
        if (!MarbleWorldStore.IsOpen(product, a)) return Refusal.Level;
        if (a.MarbleCnt < rule.MarbleCnt) return Refusal.Marbles;
        if (a.DiaCnt < rule.DiaCnt) return Refusal.Dia;
        // The top prize must fit under the limit with the safe box counted, as the client checks before it asks.
        if (rule.TopPrize > CarriedMoneyLimit.Room(a)) return Refusal.MoneyLimit;
        return Refusal.None;
    }
}
