using Matgo.Game;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>Plays the player's turns by taps as a player would, for tests that play a hand from the lobby.</summary>
public static class PlayerTurns
{
    /// <summary>The table's result popup once it has opened and shows.</summary>
    public static ResultPopup? OpenResult =>
        InGameScene.Instance != null && ResultLayer.Instance?.resultPopup is { openComplete: true } p && TableKit.Shown(p.SceneObject) ? p : null;

    /// <summary>Plays the hand entered from the lobby by taps until its result popup is open; <paramref name="told"/> reads each result.</summary>
    public static ResultPopup PlayToTheResult(BootedProgram game, TableAnswers told)
    {
        game.FramesUntil(() =>
        {
            told.Answer();
            PlayATurn(game);
            return OpenResult != null;
        }, "the result popup open", 90000);
        told.Answer();
        return OpenResult!;
    }

    /// <summary>A turn of the player's: a card it may play, or the first button of an open prompt; nothing else.</summary>
    public static void PlayATurn(BootedProgram game)
    {
        if (NotiPopupLayer.Instance?.lastNotiPopup is { isOpen: true, instance: { } prompt } && prompt.GetComponent<NotiPopup_Prompt>() is { IsOpenPrompt: true }
            && prompt.GetComponentsInChildren<Engine.Button>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.Interactable) is { } button)
        {
            game.TapAt(((Engine.RectTransform)button.Transform).ScreenRect.Center);
            return;
        }
        if (InGameTable.Current is not { } table || !table.Effects.isActiveMyTimer()) return;
        if (MyHandLayer.Instance?.cardEvents.FirstOrDefault(e => e.hasEvent && e.eventCard != null) is { } card)
            game.TapAt(((Engine.RectTransform)card.Transform).ScreenRect.Center);
    }
}
