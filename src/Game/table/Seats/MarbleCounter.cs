using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game;

/// <summary>
/// The marbles a player has gathered in a marble room: five slots filled from the left, the newest
/// popping in; the fourth pulses as a notice and the fifth fills the counter with its sound.
/// </summary>
public sealed class MarbleCounter : Behaviour
{
    public const int Max = 5;
    public static readonly Color Empty = Color.FromBytes(255, 255, 255, 60), Marble = Color.FromBytes(79, 195, 247), Full = Color.FromBytes(255, 213, 79);

    public readonly List<Image> icons = new();
    public int count { get; private set; }
    public bool isFull => count >= Max;
    /// <summary>How often the notice of the fourth marble played.</summary>
    public int notices { get; private set; }

    public void SetCount(int pCount, bool pHasAnim)
    {
        int n = Math.Clamp(pCount, 0, Max);
        bool grew = n > count;
        count = n;
        for (int i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            Tweens.Kill(icon.Transform, true);
            icon.Color = i >= n ? Empty : n >= Max ? Full : Marble;
            icon.Transform.LocalScale = Vector3.One;
        }
        if (!grew || !pHasAnim || n == 0 || n > icons.Count) return;
        var newest = icons[n - 1].Transform;
        newest.LocalScale = new Vector3(1.6f);
        var pop = Tweens.To(() => newest.LocalScale.X, v => newest.LocalScale = new Vector3(v), 1f, 0.3f, newest);
        if (n == Max - 1)
        {
            notices++;
            pop.SetLoops(3, LoopType.PingPong);
        }
        if (n == Max) InGameServices.Audio.PlaySfx("SfxGuseulGet");
    }
}
