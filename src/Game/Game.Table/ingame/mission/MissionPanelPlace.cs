using System.Numerics;

namespace Matgo.Game.InGame.Mission;

/// <summary>Where the open mission panel rests (its centre in table coordinates, y up) and the scale it rests at.</summary>
public readonly record struct MissionPanelPlace(Vector2 At, float Scale);
