using System.Collections;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>What both mini games count down with, and how they show the top bar while a round runs.</summary>
public static class MiniGameCountdown
{
    /// <summary>After <paramref name="delay"/> seconds shows <paramref name="count"/> down to 0 a second apart with a tick for each, then ends.</summary>
    public static IEnumerator Run(float delay, int count, Action shown, Action<int> show, Action done)
    {
        yield return new WaitForSeconds(delay);
        shown();
        show(count);
        while (count > 0)
        {
            MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MINI_GAME_COUNT);
            yield return new WaitForSeconds(1f);
            count--;
            show(count);
        }
        done();
    }

    /// <summary>The top bar's amounts with the money shown less <paramref name="moneyLess"/>; the record keeps what is stored.</summary>
    public static void ShowTop(OutGameTopUGUI? top, long moneyLess)
    {
        if (top is null) return;
        var a = GameData.assetInfo;
        top.setSimpleAssetInfo(a.currMoney, a.marbleCnt, a.diaCnt, a.quilnCash, a.curStar);
        top.ShowMoney(a.currMoney - moneyLess);
    }
}
