using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;

namespace Matgo.LocalServer.Accounts.Inventory;

/// <summary>One bankbook or the class bank of an account as stored.</summary>
public sealed record Paybook(string Type, long Money, string EndDate);
