using Matgo.Game.Boot;
using Matgo.Game.OutGame.Channel;
using Matgo.LocalServer.Accounts;
using Xunit;

namespace Matgo.Tests.EndToEnd.Startup;

/// <summary>A damaged database at start: set aside whole beside itself, a new one made, and the player told in the lobby.</summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class DamagedDatabaseEndToEndTests : IDisposable
{
    private static readonly byte[] Garbage = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a database at all ", 300)));
    private readonly BootedProgram _game = new("damaged-db", server: f =>
    {
        Directory.CreateDirectory(f.Database);
        File.WriteAllBytes(Path.Combine(f.Database, AccountStore.DatabaseFileName), Garbage);
        return f.Options;
    });

    public void Dispose() => _game.Dispose();

    private bool Shown() => _game.Texts.Any(t => t.Contains(StartNotice.DamagedDatabaseLine, StringComparison.Ordinal));

    [Fact]
    public void The_program_goes_on_with_a_new_database_and_its_popup_names_the_one_set_aside()
    {
        var aside = _game.Server.SetAside ?? throw new InvalidOperationException("the damaged database was not set aside");
        Assert.Equal(Garbage, File.ReadAllBytes(aside.SetAsidePath));
        Assert.Equal(Path.GetDirectoryName(aside.DamagedPath), Path.GetDirectoryName(aside.SetAsidePath));

        // The lobby's chain of popups runs first (the harness closes what it shows, as a returning player does).
        _game.Boot(new ProgramStart());
        _game.FramesUntil(Shown, "the damaged-database popup after the chain");
        Assert.Null(ChannelServices.AutoPopup.PendingResume);
        _game.Settle(100);
        Assert.True(Shown(), "it stays until the player closes it: " + string.Join(" | ", _game.Texts));
        var name = Path.GetFileName(aside.SetAsidePath);
        Assert.True(_game.Texts.Any(t => t.Contains(name, StringComparison.Ordinal)), $"{name} named in [{string.Join(" | ", _game.Texts)}]");
        // Told in the lobby of the new database's new account.
        Assert.NotNull(MobChannelScene.Instance);
    }
}
