using System.Collections;
using System.Globalization;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// Reminds the player how long the game has been running: every <see cref="waitTime"/> seconds of
/// real time it shows for <see cref="showTime"/> seconds that the game has been connected for N hours.
/// </summary>
public sealed class RatingInfo : Behaviour
{
    public const float HourMax = 99999;

    public SceneObject? container;
    public Text? text;
    public float waitTime = 3600.0f;
    public float showTime = 3.0f;
    public float hour = 1.0f;

    protected override void Start()
    {
        // The count is the hours that have passed, whatever span the notices come at.
        hour = waitTime / 3600;
        StartRoutine(CheckTime());
    }

    public IEnumerator CheckTime()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(waitTime);
            ShowRatingInfo(showTime);
            hour = Math.Min(hour + waitTime / 3600, HourMax);
        }
    }

    public void ShowRatingInfo(float time)
    {
        if (container == null) return;
        StartRoutine(asyncShowRatingInfo(time));
    }

    public IEnumerator asyncShowRatingInfo(float time)
    {
        if (container != null && !container.ActiveSelf) container.SetActive(true);
        if (text != null) text.Value = Message(hour);
        yield return new WaitForSecondsRealtime(time);
        if (container != null && container.ActiveSelf) container.SetActive(false);
    }

    public static string Message(float hours) =>
        "게임 접속이 <color=#ff0000>" + hours.ToString("0", CultureInfo.InvariantCulture)
        + "</color>시간이 경과 되었습니다.\n과도한 게임이용은 정상적인 일상생활에\n지장을 줄 수 있습니다.";
}
