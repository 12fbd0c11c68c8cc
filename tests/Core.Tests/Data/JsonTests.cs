/*
 * Pins down how the core's Json reader, its typed accessors and its writer behave, above all on
 * input that does not fit. Most tests parse a short text with Json.Deserialize and question the
 * resulting JsonDictionary, either through its own methods or through the static Json forms that
 * also take a null dictionary. The rule behind the accessors is that a miss gives a fixed value or
 * the caller's default and does not throw; a list index out of range is the exception. No state is
 * shared between the tests.
 */
using Matgo.Core;
using Xunit;

namespace Matgo.Tests.Core.Data;

public class JsonTests
{
    /// <summary>
    /// Valid JSON is not enough: "5" and "[1,2]" give null because the root must be an object. Text
    /// after the closing brace spoils the whole parse, while spaces around the object do no harm.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("[1,2]", false)]
    [InlineData("5", false)]
    [InlineData("{", false)]
    [InlineData("{\"a\":1} trailing", false)]
    [InlineData("{}", true)]
    [InlineData(" {\"a\":[1,{\"b\":null}]} ", true)]
    public void Only_a_well_formed_object_parses(string? text, bool parses)
    {
        var root = Json.Deserialize(text);
        Assert.Equal(parses, root != null);
    }

    [Fact]
    public void Values_keep_their_kinds_and_members_their_order()
    {
        var d = Json.Deserialize("{\"z\":1,\"a\":1.5,\"s\":\"t\",\"b\":true,\"n\":null,\"o\":{},\"l\":[],\"big\":1e3}")!;
        Assert.Equal(new object[] { "z", "a", "s", "b", "n", "o", "l", "big" }, d.Keys);
        // The way a number is written decides its type: 1 becomes a long, but 1e3 becomes a double
        // although its value is whole.
        Assert.IsType<long>(d["z"]);
        Assert.IsType<double>(d["a"]);
        Assert.IsType<double>(d["big"]);
        Assert.IsType<JsonDictionary>(d["o"]);
        Assert.IsType<JsonList>(d["l"]);
        Assert.Null(d["n"]);
    }

    // key "a" holds the value below; the results of the accessors.
    public static TheoryData<string, string, long, long, bool, bool> Misses => new()
    {
        // json value, GetString, GetLong, GetLongOrDefault(7), GetBool, GetBoolOrDefault(true)
        { "12", "", 12, 12, true, true },
        { "0", "", 0, 0, false, false },
        { "\"12\"", "12", 12, 12, false, true },
        { "\"x\"", "x", 0, 7, false, true },
        { "null", "", 0, 7, false, false },
        { "true", "", 1, 1, true, true },
        { "false", "", 0, 0, false, false },
        { "\"TRUE\"", "TRUE", 0, 7, true, true },
        { "\"False\"", "False", 0, 7, false, false },
        { "2.5", "", 2, 2, true, true },
        { "3.5", "", 4, 4, true, true },
        { "1e30", "", 0, 7, true, true },
        { "{}", "", 0, 7, false, true },
        { "[]", "", 0, 7, false, true },
    };

    /// <summary>
    /// Each row of Misses is traced through five accessors. Halves round to the even neighbour, so
    /// 2.5 gives 2 and 3.5 gives 4. 1e30 does not fit a long, so GetLong gives 0 and the default
    /// form gives 7. Null makes GetBoolOrDefault answer false, whereas text that is no boolean,
    /// such as "12", takes the default true.
    /// </summary>
    [Theory, MemberData(nameof(Misses))]
    public void Accessors_give_their_miss_values_and_never_throw(string value, string text, long number, long numberOr7, bool flag, bool flagOrTrue)
    {
        var d = Json.Deserialize("{\"a\":" + value + "}")!;
        Assert.Equal(text, d.GetString("a"));
        Assert.Equal(number, d.GetLong("a"));
        Assert.Equal(numberOr7, d.GetLongOrDefault("a", 7));
        Assert.Equal(flag, d.GetBool("a"));
        Assert.Equal(flagOrTrue, d.GetBoolOrDefault("a", true));
        // A key whose value is null still counts as present.
        Assert.True(d.HasKey("a"));
    }

    [Fact]
    public void Accessor_misses_do_not_allocate()
    {
        var d = Json.Deserialize("{\"n\":\"text\",\"t\":5,\"o\":{}}")!;
        // Each call here asks for an absent key, a value of the wrong kind or a null dictionary,
        // so only the miss paths are measured.
        long Misses()
        {
            long sum = 0;
            for (int i = 0; i < 100; i++)
            {
                sum += d.GetLong("absent") + d.GetLongOrDefault("n", 7) + d.GetString("t").Length;
                sum += (d.GetBool("absent") ? 1 : 0) + (d.GetYNOrDefault("t", true) ? 1 : 0);
                sum += (d.GetDictionary("n") == null ? 1 : 0) + (Json.GetList("o", d) == null ? 1 : 0) + Json.GetLong("x", null);
            }
            return sum;
        }
        // The first run gets one-time costs such as compiling and static set-up out of the way, so
        // that they do not count in the measured run.
        Misses();
        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sum = Misses();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One pass adds 7 for the default of "n", 1 for the YN default and 1 for each of the two
        // null results; the rest add 0. A hundred passes give 1000.
        Assert.Equal(100 * (7 + 1 + 1 + 1), sum);
    }

    [Fact]
    public void A_missing_key_or_dictionary_gives_the_defaults()
    {
        var d = new JsonDictionary();
        Assert.Equal(("", 0L, 9L, false, true), (d.GetString("k"), d.GetLong("k"), d.GetLongOrDefault("k", 9), d.GetBool("k"), d.GetBoolOrDefault("k", true)));
        // The static forms accept a null dictionary and answer as they do for a missing key.
        Assert.Equal(("", 0L, false), (Json.GetString("k", null), Json.GetLong("k", null), Json.GetBool("k", null)));
        Assert.Null(Json.GetDictionary("k", null));
        Assert.False(d.HasKey("k"));
    }

    [Theory]
    [InlineData("\"y\"", false, true)]
    [InlineData("\"Y\"", false, true)]
    [InlineData("\"n\"", true, false)]
    [InlineData("\"yes\"", true, true)]
    [InlineData("true", true, true)]
    [InlineData("null", false, false)]
    public void YN_flags(string value, bool defaultValue, bool expected)
    {
        var d = Json.Deserialize("{\"f\":" + value + "}")!;
        Assert.Equal(expected, d.GetYNOrDefault("f", defaultValue));
        // GetYN has no default to fall back on, so only "y" or "Y" is true. "yes" with default
        // true shows the difference: GetYNOrDefault gives true, GetYN false.
        Assert.Equal(expected && value.Trim('"').ToUpperInvariant() == "Y", d.GetYN("f"));
    }

    [Fact]
    public void Objects_and_lists_of_other_map_types_are_none_but_other_kinds_take_the_default()
    {
        var fallback = new JsonDictionary();
        var fallbackList = new JsonList();
        var d = new JsonDictionary
        {
            ["json"] = new JsonDictionary(),
            ["map"] = new Dictionary<string, object>(),
            ["list"] = new JsonList(),
            ["array"] = new List<object>(),
            ["text"] = "x",
        };
        Assert.NotNull(d.GetDictionary("json"));
        Assert.Null(d.GetDictionary("map"));
        // A plain Dictionary is a map of the wrong type and gives null even when a fallback is
        // passed. The fallback serves only for a missing key or another kind of value, such as the
        // text below.
        Assert.Null(d.GetDictionaryOrDefault("map", fallback));
        Assert.Same(fallback, d.GetDictionaryOrDefault("text", fallback));
        Assert.Same(fallback, d.GetDictionaryOrDefault("missing", fallback));
        Assert.NotNull(d.GetList("list"));
        // Lists follow the same rule: a List<object> gives null, text gives the fallback.
        Assert.Null(d.GetListOrDefault("array", fallbackList));
        Assert.Same(fallbackList, d.GetListOrDefault("text", fallbackList));
    }

    [Theory]
    [InlineData("{\"a\":{\"b\":{\"x\":1}}}", true)]
    [InlineData("{\"a\":{\"c\":{}}}", false)]
    [InlineData("{\"a\":[{\"b\":{}}]}", false)]
    public void Path_lookup(string json, bool found)
    {
        var d = Json.Deserialize(json)!;
        // The keys are followed one level at a time. The lookup fails where "b" is missing, and
        // also where "a" holds a list, even if an object inside that list has a "b".
        var inner = d.GetDictionary(new object[] { "a", "b" });
        Assert.Equal(found, inner != null);
        // An empty or null path finds nothing; it does not return the starting dictionary.
        Assert.Null(d.GetDictionary(Array.Empty<object>()));
        Assert.Null(d.GetDictionary((object[]?)null));
    }

    [Theory]
    [InlineData("{\"p\":{\"q\":{\"x\":[1]}}}", true)]
    [InlineData("{\"p\":[{\"x\":[1]}]}", false)]
    [InlineData("{\"x\":5,\"p\":{\"x\":[2]}}", true)]
    public void Depth_first_search_does_not_enter_lists(string json, bool found)
    {
        var d = Json.Deserialize(json)!;
        // In the third case the root's own "x" is the number 5, so the search passes over it and
        // finds the list under "p". In the second, the only "x" sits inside a list and stays
        // unfound.
        Assert.Equal(found, d.FindList("x") != null);
        Assert.Null(Json.FindList("x", null));
    }

    [Fact]
    public void Find_dictionary_returns_the_first_object_in_member_order()
    {
        var d = Json.Deserialize("{\"one\":{\"k\":{\"v\":1}},\"two\":{\"k\":{\"v\":2}}}")!;
        // Both "one" and "two" hold a "k"; the value 1 shows that the earlier member wins.
        Assert.Equal(1, d.FindDictionary("k")!.GetLong("v"));
    }

    [Fact]
    public void List_indexer_gives_objects_only_and_range_errors_raise()
    {
        var d = Json.Deserialize("{\"a\":[5,{}]}")!;
        var list = d.GetList("a")!;
        // The indexer answers null for the number 5 because it is not an object; GetValue below
        // returns the raw element.
        Assert.Null(list[0]);
        Assert.NotNull(list[1]);
        Assert.Equal(5L, list.GetValue(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[2]);
    }

    [Fact]
    public void Writing_round_trips_and_writes_keys_as_text()
    {
        var text = "{\"a\":1,\"b\":[true,null,\"한글\"],\"c\":{\"d\":2.5}}";
        // Exact equality also fixes the layout: no added spaces, members in their order, and
        // Korean letters written as they are, not as escapes.
        Assert.Equal(text, Json.Serialize(Json.Deserialize(text)));
        // Keys need not be strings in memory: the long 28 comes out as the quoted name "28".
        var d = new JsonDictionary { [pConst.Move.Channel] = 1, [28L] = "x" };
        Assert.Equal("{\"Channel\":1,\"28\":\"x\"}", Json.Serialize(d));
    }
}
