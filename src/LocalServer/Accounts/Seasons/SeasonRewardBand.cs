namespace Matgo.LocalServer.Accounts.Seasons;

/// <summary>What the ranks <see cref="RankFrom"/> to <see cref="RankTo"/> are paid (money, dia, marbles) and the one to three rewards shown for it.</summary>
public sealed record SeasonRewardBand(int RankFrom, int RankTo, long Money, long Dia, long Marbles, IReadOnlyList<SeasonRewardItem> Items);
