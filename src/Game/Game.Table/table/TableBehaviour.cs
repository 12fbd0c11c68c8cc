using Matgo.Engine;

namespace Matgo.Game.Table;

/// <summary>
/// A part of a table's tree. The builder hands each the table it builds before any wakes; a part
/// made later (a popup from its template, a card dealt in) finds the table it was placed in.
/// </summary>
public abstract class TableBehaviour : Behaviour
{
    private protected InGameTable? table;

    public InGameTable Table
    {
        get => table ??= InGameTable.Of(this);
        set => table = value;
    }
}
