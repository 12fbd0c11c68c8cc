namespace Matgo.LocalServer.Accounts.Inventory;

/// <summary>One portal notice of data/notices.json.</summary>
public sealed record Notice(long No, string Title, string Content, long ImgType, string ImgUrl, bool InnerLink, string Link, string StartDate);
