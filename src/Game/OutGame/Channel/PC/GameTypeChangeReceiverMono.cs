using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>A part of the PC lobby that restyles itself for a game type; it acts for DUNRO, MATGO and GOSTOP only.</summary>
public abstract class GameTypeChangeReceiverMono : Behaviour
{
    public abstract void OnGameTypeChangedUpdateUI(int selectedGameType);

    /// <summary>The value of the game type among the three looks, or false for a type without a look.</summary>
    protected static bool TryPick<T>(int gameType, T dunro, T matgo, T gostop, out T picked)
    {
        (var found, picked) = gameType switch
        {
            1 => (true, dunro),
            3 => (true, matgo),
            4 => (true, gostop),
            _ => (false, default(T)!),
        };
        return found;
    }
}
