namespace Matgo.LocalServer.Accounts.Lobby;

/// <summary>
/// What "intro" says of an account beyond the fixture: its money, whether it sees interstitials, holds a
/// complete stamp of the current sets unsent (<paramref name="StampSets"/> the sets it was read for),
/// has the recommender offer open, help answers untold and class money pending, and its care notice of
/// <paramref name="Day"/> (a notice is the day's, so the facts of another day are read again). Every login
/// asks it and few writes change it, so the lobby keeps it per account (<see cref="LobbyStore.IntroFacts"/>).
/// </summary>
public sealed record IntroFacts(long Money, bool Targeted, (int Week, int Month, int Event) StampSets, bool StampComplete,
    bool RecommendOffered, bool SosUntold, bool ClassPending, string Day = "", CareRecord? Care = null);
