namespace Matgo.LocalServer.Accounts;

/// <summary>
/// One of the seeded guests LocalServer seats in guest rooms; <see cref="Gsn"/> is its account, 0 for
/// rooms run without a database (they number their guests themselves).
/// </summary>
public sealed record GuestProfile(string Nickname, int Level, string Voice, IReadOnlyList<string> Effects, long Money)
{
    public long Gsn { get; init; }
}
