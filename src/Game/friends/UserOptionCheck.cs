using Matgo.Core;

namespace Matgo.Game.Friends;

/// <summary>Reads another player's options: whether they can be asked and whether they block invitations.</summary>
public interface IUserOptionCheck
{
    /// <summary>Asks through the caller's request handle; <paramref name="answer"/> gets (usable, blocked).</summary>
    void Read(QRVHandle handle, long gsn, Action<bool, bool> answer);
}

/// <summary>The options' reader; "not installed" until <c>GameBoot</c> installs the settings'.</summary>
public static class UserOptionServices
{
    private static readonly ServiceSlot<IUserOptionCheck> s_check = new("UserOptionServices.Check");

    public static IUserOptionCheck Check { get => s_check.Value; set => s_check.Value = value; }
}
