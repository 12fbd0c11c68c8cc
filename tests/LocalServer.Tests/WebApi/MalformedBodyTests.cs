/*
 * Sends bodies that are no JSON object to the paths the gateway lists as checked, and shows that
 * each is refused with the database unchanged. The constructor seeds one account with goods that a
 * wrongly accepted request could move. The main test takes a text dump of the tables, calls the
 * paths in turn and compares a second dump with the first. A last test sends a proper object to
 * one of these paths, so that a route refusing everything would not pass.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.WebApi;
using Matgo.Tests.LocalServer.Gateway;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>Every route that writes reads its body first: a body that is no JSON object is refused with nothing stored.</summary>
public sealed class MalformedBodyTests : IDisposable
{
    private const long Gsn = 5151;
    private readonly ServerUnderTest server = new();

    /// <summary>
    /// The class bank has a value to withdraw and the tree stands finished at stage 3, so a request
    /// let through by mistake would leave a trace in the dump.
    /// </summary>
    public MalformedBodyTests() => server.Host.Seed($$"""
        {"accounts":[{"gsn":{{Gsn}},"money":1000000,"safe_money":5000,"marble_cnt":300,"dia_cnt":40,
          "effects":[{"eff_code":"classbank","eff_value":700},{"eff_code":"paybook_b","eff_value":900}]}],
         "marble_tree":[{"gsn":{{Gsn}},"stage":3,"growing":false,"seconds_ago":9999999}]}
        """);

    public void Dispose() => server.Dispose();

    /// <summary>Every row of every table, in one text: what any change would alter.</summary>
    private string Database()
    {
        // A separate read-only connection, kept out of the pool, can't change what it measures and
        // leaves no handle on the file after the method.
        using var c = new SqliteConnection($"Data Source={server.Accounts.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        var tables = new List<string>();
        using (var list = c.CreateCommand())
        {
            // Table names are read from the schema, so a table added later is covered without a
            // change here. The order by name keeps two dumps comparable.
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
            using var r = list.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        var all = new StringBuilder();
        foreach (var table in tables)
        {
            using var rows = c.CreateCommand();
            // SQLite takes no parameter for a table name, so the name goes into the text in
            // quotes.
            rows.CommandText = $"SELECT * FROM \"{table}\"";
            using var r = rows.ExecuteReader();
            all.Append(table).Append('\n');
            while (r.Read())
            {
                for (var i = 0; i < r.FieldCount; i++) all.Append(r.IsDBNull(i) ? "null" : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)).Append('|');
                all.Append('\n');
            }
        }
        return all.ToString();
    }

    /// <summary>
    /// The cases cover nothing at all, a cut-off object, other JSON kinds, a string that merely
    /// looks like an object, and an object with more text behind it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("1")]
    [InlineData("\"{}\"")]
    [InlineData("{}{}")]
    public async Task Every_writing_route_refuses_a_body_that_is_no_JSON_object_and_changes_nothing(string body)
    {
        var routes = server.Host.Gateway.WebApi;
        var paths = routes.CheckedPaths.ToList();
        // These three guard the loop below: with an empty or shortened path list it would pass
        // without testing them.
        Assert.Contains("user/classbank_withdraw", paths);
        Assert.Contains("marbletree/water", paths);
        Assert.Contains("marbletree/harvest", paths);
        var before = Database();
        foreach (var path in paths)
        {
            var answer = await routes.AnswerAsync(new WebApiRequest(Gsn, 1, path, Encoding.UTF8.GetBytes(body)));
            Assert.True(answer != null, path);
            // The path is part of both tuples so that a failure names the route. The refusal is an
            // answer with result -1, not an exception.
            Assert.Equal((path, -1), (path, (int)JsonNode.Parse(answer)!["result"]!));
        }
        Assert.Equal(before, Database());
    }

    [Fact]
    public async Task The_class_bank_is_withdrawn_for_a_body_that_is_an_object()
    {
        var answer = await server.Host.Gateway.WebApi.AnswerAsync(new WebApiRequest(Gsn, 1, "user/classbank_withdraw", "{\"store_type\":\"g\"}"u8.ToArray()));
        Assert.Equal(1, (int)JsonNode.Parse(answer!)!["value"]!["classbank_withdraw"]!["result_code"]!);
    }
}
