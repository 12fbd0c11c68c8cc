/*
 * Shows the roulette's state through the mascot and turns presses of the start button into steps
 * of the play. The roulette's UI calls PlayVushiAni after changing the state; the mascot takes its
 * move and its line from the shared game object, so the state must be written first. The start
 * button passes a release on to OnGameStartClick, and the countdown uses the same path by calling
 * StartButton with "Up".
 */
using System.Collections;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>
/// Selects what the speech bubble holds: DEFAULT is the text label written for the spin, the other
/// two are ready-made objects.
/// </summary>
public enum eVUSHITEXT_TYPE { DEFAULT = 0, ENTER = 1, DIACHANCE = 2 }

/// <summary>The roulette's mascot: a move for each state, a greeting, the dia chance's line for two seconds, the spin's line.</summary>
public sealed class VushiVushiBangBangVushi : Behaviour
{
    /// <summary>
    /// Not in the order of the states: index 0 serves ENTER and RESET, 1 RESULT and 2 START.
    /// </summary>
    public static readonly string[] animationNameS = ["Vushi_ani01", "Vushi_ani02", "Vushi_ani03"];

    public Animator? aniVushi;
    public SceneObject? objSpeech, objVushiEnter, objVushiDiaChance;
    public Text? txtVushiSpeech;
    /// <summary>
    /// The pending switch from the dia chance's line to the greeting, null when none is waiting.
    /// </summary>
    private Routine? _change;

    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public VushiVushiBangBangShared game = null!;
    private VushiVushiBangBangShared Shared => game;

    public void PlayVushiAni(bool speech)
    {
        ActionVushi();
        if (speech) SpeechVushi();
        else objSpeech?.SetActive(false);
    }

    public void ActionVushi() => aniVushi?.Play(Shared.vushivushiState switch
    {
        eMG_VUSHIVUSHI_STATE.START => animationNameS[2],
        eMG_VUSHIVUSHI_STATE.RESULT => animationNameS[1],
        _ => animationNameS[0],
    });

    public void SpeechVushi()
    {
        // Without this stop, a spin started within the two seconds of the dia chance's line would
        // have its own line replaced by the greeting.
        if (_change != null) StopRoutine(_change);
        _change = null;
        switch (Shared.vushivushiState)
        {
            case eMG_VUSHIVUSHI_STATE.ENTER or eMG_VUSHIVUSHI_STATE.RESET:
                objSpeech?.SetActive(true);
                if (Shared.IsDiaChance) _change = StartRoutine(ChangeSpeechVushi(VushiVushiBangBangConst.VUSHI_TIP_TIME));
                else SetActiveVushiText(eVUSHITEXT_TYPE.ENTER);
                break;
            case eMG_VUSHIVUSHI_STATE.START:
                objSpeech?.SetActive(true);
                SetActiveVushiText(eVUSHITEXT_TYPE.DEFAULT);
                if (txtVushiSpeech != null) txtVushiSpeech.Value = Shared.IsDiaChance ? VushiVushiBangBangConst.VUSHI_DIA_START : VushiVushiBangBangConst.VUSHI_MARBLE_START;
                break;
            // Hides the bubble although speech was asked for, as PlayResultEffect does; only the
            // move shows during the result.
            case eMG_VUSHIVUSHI_STATE.RESULT:
                objSpeech?.SetActive(false);
                break;
        }
    }

    public IEnumerator ChangeSpeechVushi(float seconds)
    {
        SetActiveVushiText(eVUSHITEXT_TYPE.DIACHANCE);
        yield return new WaitForSeconds(seconds);
        _change = null;
        SetActiveVushiText(eVUSHITEXT_TYPE.ENTER);
    }

    /// <summary>
    /// Turns one of the three contents on and the other two off, so lines never overlap in the
    /// bubble.
    /// </summary>
    public void SetActiveVushiText(eVUSHITEXT_TYPE type)
    {
        txtVushiSpeech?.SceneObject.SetActive(type == eVUSHITEXT_TYPE.DEFAULT);
        objVushiEnter?.SetActive(type == eVUSHITEXT_TYPE.ENTER);
        objVushiDiaChance?.SetActive(type == eVUSHITEXT_TYPE.DIACHANCE);
    }
}

/// <summary>The start button: a press shows, a release starts or stops the wheel; nothing during the result.</summary>
public sealed class VushiVushiBangBangStartBtn : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public VushiVushiBangBangShared game = null!;
    public VushiVushiBangBangUI? vushivushiUIManager;
    public Animator? animator;

    public void OnPointerDown(PointerEventData eventData) => StartButton("Down");

    public void OnPointerUp(PointerEventData eventData) => StartButton("Up");

    /// <summary>
    /// Takes "Down" or "Up"; another trigger does nothing. Whether a release starts or stops the
    /// wheel is left to OnGameStartClick.
    /// </summary>
    public void StartButton(string trigger)
    {
        if (game.vushivushiState == eMG_VUSHIVUSHI_STATE.RESULT) return;
        if (trigger == "Down") animator?.Play("Press");
        else if (trigger == "Up")
        {
            // Played before the click is handled; the loop animation follows only when the
            // server's draw arrives and StartLoop is called.
            animator?.Play("Normal");
            vushivushiUIManager?.OnGameStartClick();
        }
    }

    public void StartLoop() => animator?.Play("Loop");
}
