namespace Matgo.Engine;

/// <summary>
/// What one object and everything below it added to the last draw list built with it: where its
/// commands and raycast targets lie in that build, the state the walk entered it with, and whether
/// any of it draws what no setter reports (then it is never kept whole).
/// </summary>
internal sealed class DrawnSubtree
{
    public int Build;
    /// <summary>The mark clock when that build began: a later mark on the object or below means it changed.</summary>
    public long Stamp;
    public int CommandStart, CommandCount, HitStart, HitCount;
    public bool FromOutside;
    public float Alpha;
    public bool Interactable, Blocks;
    public Rect? Clip;

    public bool EnteredAs(float alpha, bool interactable, bool blocks, Rect? clip)
        => Alpha == alpha && Interactable == interactable && Blocks == blocks && Clip == clip;
}
