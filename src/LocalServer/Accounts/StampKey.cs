namespace Matgo.LocalServer.Accounts;

/// <summary>A stamp of a set, as the account's collection files it.</summary>
public readonly record struct StampKey(int Set, string Name);
