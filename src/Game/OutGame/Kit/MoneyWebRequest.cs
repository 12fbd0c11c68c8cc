using Matgo.Core;

namespace Matgo.Game.OutGame.Kit;

/// <summary>How a money popup asks the web API; the request facade unless a test answers it.</summary>
public delegate void MoneyWebRequest(string path, JsonDictionary? param, QRVManager.delegateBusinessContents receiver);
