using Matgo.Core;

namespace Matgo.Game.Platform;

/// <summary>
/// Scenes and UI parts that the patch option refuses (with a message) or hides ("#hide"), by the
/// name of a navigation target, a scene or a UI part.
/// </summary>
public sealed class SceneGateway : ISceneGateway
{
    public const string hideMessage = "#hide";

    private Dictionary<string, string>? m_unsupportedScens;
    private Dictionary<string, string> Map => m_unsupportedScens ??= new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Entries => Map;

    public static string CheckMessage(string message) =>
        string.Equals(message.Trim(), hideMessage, StringComparison.OrdinalIgnoreCase) ? hideMessage : message;

    /// <summary>Rebuilds the map from an option of "name:message" pieces joined by "|".</summary>
    public void RefreshByPatchOption(string? option)
    {
        Map.Clear();
        if (option == null) return;
        foreach (var piece in option.Split('|'))
        {
            var parts = piece.Split(':');
            if (parts.Length == 2) Map[parts[0]] = CheckMessage(parts[1]);
        }
    }

    public bool Has(string name) => Map.ContainsKey(name);

    /// <summary>True, after showing the entry's message, when the name is refused or hidden.</summary>
    public bool ShowMessageBoxIfUnsupoortedScene(string strSceneName)
    {
        if (!Map.TryGetValue(strSceneName, out var message)) return false;
        StartupServices.Popups.MessageBox(message, eQTL_POPUP_GOTO.NONE);
        return true;
    }

    public bool IsHiddenScene(pConst.Move sceneMove) => IsHiddenUI(sceneMove.ToString());

    public bool IsHiddenUI(string uiName) => Map.TryGetValue(uiName, out var m) && m == hideMessage;
}
