namespace Matgo.Game.OutGame.MyBag;

/// <summary>The bag's contract.</summary>
public sealed class MyBagFeature : IMyBagFeature
{
    // The bag is not always on screen (a lottery opened from a gift elsewhere): then there is no tab to show.
    public void SelectItemTab() => MyBagScene.Instance?.myBagContent?.SelectItemTab();
}
