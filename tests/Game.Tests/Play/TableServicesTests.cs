/*
 * Checks which services a table takes as it is made and which it looks up later. Its effects, UI,
 * auto-play, reactions and background layers are its own once the presentation is enabled, and the
 * installed slots stay as they were. The room link is looked up at each use unless the table was
 * given one. The base is told not to build a table, because the tests change the installed
 * services before or between their own LoadTable calls.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>
/// Each table holds its own services: filled from the installed ones as it is made, given its own
/// presentation layers, and following the room link that opens and closes while it stands.
/// </summary>
public sealed class TableServicesTests : TableTest
{
    public TableServicesTests() : base(build: false)
    {
    }

    [Fact]
    public void A_live_table_holds_its_own_layers_and_leaves_the_installed_services_for_the_next_table()
    {
        // Taken before Enable, so the closing comparison shows that neither Enable nor the making
        // of two tables replaced an installed service.
        var installed = (InGameServices.Effects, InGameServices.UI, InGameServices.AutoPlay, InGameServices.Reactions, InGameServices.Background);
        InGamePresentation.Enable();
        var first = LoadTable(liveHud: true).Table;
        var second = LoadTable(liveHud: true).Table;

        Assert.IsType<InGameUILayer>(second.UI);
        Assert.IsType<AutoPlayLayer>(second.AutoPlay);
        Assert.IsType<BackgroundLayer>(second.Background);
        Assert.IsType<InGameEffectLayer>(second.Effects);
        Assert.NotSame(first.UI, second.UI);
        Assert.NotSame(first.AutoPlay, second.AutoPlay);
        Assert.NotSame(first.Effects, second.Effects);
        Assert.NotSame(first.Background, second.Background);
        // Reactions form a chain: the notice layer wraps the character layer, which wraps the
        // installed service.
        var character = Assert.IsType<CharacterReactions>(Assert.IsType<NoticeReactions>(second.Reactions).Inner);
        Assert.Same(installed.Reactions, character.Inner);
        Assert.Equal(installed, (InGameServices.Effects, InGameServices.UI, InGameServices.AutoPlay, InGameServices.Reactions, InGameServices.Background));
    }

    [Fact]
    public void A_standing_table_sends_through_the_room_link_of_the_moment_unless_it_was_given_its_own()
    {
        var table = LoadTable().Table;
        var opened = new RecordingRoomMessageLink();
        // Swapped in after the table was made; a link remembered from its making would leave this
        // one with nothing sent.
        InGameServices.Room = opened;
        Assert.True(table.Room.SendNewWorld(1));
        Assert.Single(opened.Sent);

        var own = new RecordingRoomMessageLink();
        table.RoomLink = own;
        InGameServices.Room = new RecordingRoomMessageLink();
        Assert.True(table.Room.SendNewWorld(2));
        Assert.Single(own.Sent);
        Assert.Single(opened.Sent);
    }

    /// <summary>
    /// The slot named in the exception tells where the lookup failed: the first three are the
    /// table's own slots, while the room is named by its InGameServices slot.
    /// </summary>
    [Theory]
    [InlineData("Effects", "InGameTable.Effects")]
    [InlineData("Audio", "InGameTable.Audio")]
    [InlineData("Neighbours", "InGameTable.Neighbours")]
    [InlineData("Room", "InGameServices.Room")]
    public void A_service_installed_nowhere_fails_at_its_use_naming_its_slot(string service, string named)
    {
        // What a table takes as it is made is missing from its start; the room is asked at each use.
        if (service != "Room") Uninstall("InGameServices." + service);
        var table = LoadTable().Table;
        if (service == "Room") Uninstall("InGameServices.Room");

        var missing = Assert.Throws<ServiceNotInstalledException>(() => Read(table, service));
        Assert.Equal(named, missing.Slot);
    }

    private static object Read(InGameTable table, string service) => service switch
    {
        "Effects" => table.Effects,
        "Audio" => table.Audio,
        "Neighbours" => table.Neighbours,
        "Room" => table.RoomLink,
        _ => throw new ArgumentOutOfRangeException(nameof(service)),
    };

    /// <summary>
    /// Single throws on a name that matches no slot, so a misspelt name cannot pass as an
    /// uninstalled service.
    /// </summary>
    private static void Uninstall(string slot) => ServiceSlots.All.Single(s => s.Name == slot).Uninstall();
}
