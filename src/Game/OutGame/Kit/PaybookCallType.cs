namespace Matgo.Game.OutGame.Kit;

/// <summary>Who asks for the withdrawal bankbook: the lobby for both, my bag's rows for one of them.</summary>
public enum ePAYBOOK_CALL_TYPE { ALL = 0, NORMAL = 1, CLASS = 2 }
