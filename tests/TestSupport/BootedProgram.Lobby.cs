using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Matgo.Tests.Support;

/// <summary>The start most cases share: a seeded account, the boot, the lobby up; and what the server stored.</summary>
public sealed partial class BootedProgram
{
    /// <summary>A lobby other than <paramref name="old"/> has built its screen, and no loading is on.</summary>
    public static bool LobbyReady(MobChannelScene? old = null) =>
        MobChannelScene.Instance is { } s && s != old && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading();

    /// <summary>The PC edition's lobby, with its own screen controller, is ready.</summary>
    public static bool PCLobbyReady => LobbyReady() && MobChannelScene.Instance!.uiController != null;

    /// <summary>Seeds the server (when <paramref name="seed"/> is given), boots and waits for the lobby, then lets its popups settle.</summary>
    public void BootToLobby(ProgramStart start, string? seed = null)
    {
        if (seed != null) Server.Seed(seed);
        Boot(start);
        FramesUntil(() => LobbyReady(), "the lobby");
        Settle();
    }

    /// <summary>
    /// Boots a partner edition (<c>GOOGLE_PINDU</c>, <c>GOOGLE_WIRL</c>) to its lobby: the partner SDK stand-in
    /// finds the device's partner session and the intro's partner login starts the chain; the popups the
    /// lobby's chain rests on are then closed one by one as a returning player would, to the chain's end.
    /// </summary>
    public void BootPartnerToLobby(ProgramStart start)
    {
        Boot(start with { ChainPopupsLeftOpen = true });
        FramesUntil(() => LobbyReady(), "the lobby");
        CloseTheChain();
    }

    /// <summary>Closes the popups the lobby's chain rests on, one by one as a returning player would, to the chain's end.</summary>
    public void CloseTheChain()
    {
        for (var i = 0; i < 40; i++)
        {
            Settle(15);
            if (ChannelServices.AutoPopup.PendingResume is null) return;
            if (TopPopup is { } top)
                AsProgram(() =>
                {
                    if (top.SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, top)) top.ClosePopup();
                });
        }
        Fail("the lobby's chain to its end");
    }

    /// <summary>
    /// One value the server's database holds, read on a read-only connection of its own ("$gsn" in
    /// <paramref name="sql"/> stands for <paramref name="gsn"/>).
    /// </summary>
    public T Stored<T>(string sql, long gsn)
    {
        using var c = new SqliteConnection("Data Source=" + Server.Gateway.Accounts.DatabasePath + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql.Replace("$gsn", gsn.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return (T)Convert.ChangeType(cmd.ExecuteScalar()!, typeof(T), CultureInfo.InvariantCulture);
    }
}
