using System.Numerics;

namespace Matgo.Game.InGame.Effects;

/// <summary>Where each card effect sits relative to the card that moved last.</summary>
public static class EffectOffset
{
    public static readonly Vector3 mission = new(-20, -39, 0);
    public static readonly Vector3 ddaDak = new(0, 32, 0);
    public static readonly Vector3 jjock = new(0, 32, 0);
    public static readonly Vector3 bbuck = new(20, 50, 0);
    public static readonly Vector3 bbuckEat = new(0, 0, 0);
    public static readonly Vector3 selfBBuckEat = new(0, 32, 0);
    public static readonly Vector3 kung = new(10, -27, 0);
    public static readonly Vector3 JJak = new(38, -40, 0);
    public static readonly Vector3 m_tear = new(35, 34, 0);
    public static readonly Vector3 m_tear_pc = new(26, 30, 0);

    public static Vector3 tear => InGameScene.IsPcBuild ? m_tear_pc : m_tear;
}

/// <summary>How long the table waits after each card effect, by build and game.</summary>
public static class EffectDelay
{
    public const float ddaDak = 0.5f, jjock = 0.5f, bbuck = 0.5f, bbuckEat = 0.5f, selfBBuckEat = 0.5f, bomb = 0.8f, bigHit = 0.5f, eatAll = 0.5f, kungJJak = 0f;
    public static readonly float pc_tear = 0.36f, pc_gostop_tear = 0.36f, pc_normalHit = 0.21f, pc_gostop_normalHit = 0.18f, pc_normalEmptyHit = 0.21f, pc_gostop_normalEmptyHit = 0.18f;

    private static bool Gostop => InGameScene.CurrentGameType == RoomProtocol.eGAME_TYPE.GOSTOP;

    public static float tear => !InGameScene.IsPcBuild ? 0.5f : Gostop ? pc_gostop_tear : pc_tear;
    public static float normalHit => !InGameScene.IsPcBuild ? 0 : Gostop ? pc_gostop_normalHit : pc_normalHit;

    /// <summary>The pause after a card lands on an empty floor pile.</summary>
    public static float normalEmptyHit => !InGameScene.IsPcBuild ? 0 : Gostop ? pc_gostop_normalEmptyHit : pc_normalEmptyHit;
}

/// <summary>The go and stop banner places of the three-seat table.</summary>
public static class EffectGoStopPosition
{
    public static readonly Vector3 myGoPos = new(-255, -130, 0), myStopPos = new(-250, -130, 0);
    public static readonly Vector3 nextGoPos = new(272, 220, 0), nextStopPos = new(280, 220, 0);
    public static readonly Vector3 otherGoPos = new(-285, 220, 0), otherStopPos = new(-280, 220, 0);
    public static readonly Vector3 myGoPos_MOB = new(0, -50, 0), myStopPos_MOB = new(0, -50, 0);
}
