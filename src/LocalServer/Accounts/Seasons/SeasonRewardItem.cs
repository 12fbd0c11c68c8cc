namespace Matgo.LocalServer.Accounts.Seasons;

/// <summary>One reward of a band as the lobby shows it: its name and a picture on the content host.</summary>
public sealed record SeasonRewardItem(string DisplayName, string Image);
