using Matgo.Core;

namespace Matgo.Game.Navigation;

/// <summary>The move an outside caller asked for, taken through navigation (the record lives in the data store, below it).</summary>
public static class DirectSceneMoves
{
    /// <summary>Moves to the store record's target, then forgets the caller.</summary>
    public static void DirectSceneMove(this Definition.DoesNotRuntimeReset _)
    {
        var record = GameData.doesNotRuntimeReset;
        QRVHandle.ChangeScene(record.directMove);
        record.thirdPartyName = "";
        record.directMove = pConst.Move.Channel;
    }
}
