/*
 * Checks the readable text made from race stream bytes, first through RaceStreamText directly and
 * then through the command-line tool, which prints that text under the record it belongs to.
 */
using Matgo.RoomProtocol;
using Matgo.Tools.RoomStream;
using Xunit;

namespace Matgo.Tests.RoomProtocol.Recording;

public class RaceStreamTextTests
{
    /// <summary>
    /// Card pairs follow a pile: 231, 0, 3, 51 reads as "to pile 3:back". Unknown piles keep their
    /// number, and input that ends inside a command gives a truncated note instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 233, 239, 62, 50, 1, 231, 13, 0, 12, 1, 51, 234 },
        "clear shuffle 62 cards, 50 in the pile, start 1 to slot0.hand 0:12 1:back shuffle-end")]
    [InlineData(new byte[] { 231, 5, 7, 17, 227, 231, 22, 7, 17, 228, 224, 1, 2 },
        "to floor5 7:17 eat to slot1.pee 7:17 eaten effect slot1 jjok")]
    [InlineData(new byte[] { 235, 0, 231, 5, 4, 50, 230 }, "bomb3 0 to floor5 4:filler <truncated stop>")]
    [InlineData(new byte[] { 231, 40, 9 }, "to pile?40 <truncated pair>")]
    public void Streams_read_as_commands_piles_and_cards(byte[] data, string text) =>
        Assert.Equal(text, RaceStreamText.Describe(data));

    [Fact]
    public void The_tool_spells_out_race_streams_below_their_record()
    {
        using var folder = new TempFolder();
        var path = folder.File("hand.rec");
        using (var writer = new RoomStreamWriter(File.Create(path)))
            writer.WriteServer(new SC_Request { Type = eSC_TYPE.RaceStream, Racestream = new SC_RaceStream { Data = [231, 0, 3, 51] } }, 5);
        var output = new StringWriter();
        Assert.Equal(RoomStreamTool.Ok, RoomStreamTool.Run([path], output, new StringWriter()));
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // The first line is the record itself; the race text follows, indented.
        Assert.Equal("             race: to pile 3:back", lines[1]);
    }
}
