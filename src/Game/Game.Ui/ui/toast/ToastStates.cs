namespace Matgo.Game.Ui.Toast;

/// <summary>Where a small toast is in its queue.</summary>
public enum SmallToastState { WAIT = 0, SHOW = 1, CANCELED = 2 }

/// <summary>How a small toast was closed.</summary>
public enum SmallToastCloseType { NONE = 0, OK = 1, CANCEL = 2, TIMEOUT = 3 }
