namespace Matgo.Engine;

/// <summary>What one frame draws, in order. Rebuilt every frame by the engine; read by the backend.</summary>
public sealed class DrawList
{
    // Two buffers taking turns: after a clear the last frame's commands stay readable as the
    // previous ones, so the UI copies its unchanged subtrees from them rather than keeping a copy.
    private List<DrawCommand> _commands = new(1024);
    private List<DrawCommand> _previous = new(1024);
    private readonly CommandsView _view;

    public DrawList() => _view = new CommandsView(this);

    public Color ClearColor { get; set; } = Color.Black;
    public IReadOnlyList<DrawCommand> Commands => _view;
    public int Count => _commands.Count;

    /// <summary>Counts the clears, so a reader of <see cref="Previous"/> knows which frame it holds.</summary>
    internal int Clears { get; private set; }

    /// <summary>The commands as they stood before the last clear.</summary>
    internal ReadOnlySpan<DrawCommand> Previous => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_previous);

    public void Clear()
    {
        (_commands, _previous) = (_previous, _commands);
        _commands.Clear();
        Owners?.Clear();
        Clears++;
    }

    /// <summary>
    /// Empties both buffers, so a list kept between uses holds nothing of what it drew; counted as a
    /// clear, so no reader takes the emptied commands for the last frame's.
    /// </summary>
    public void Forget()
    {
        Clear();
        _previous.Clear();
    }

    public void Add(in DrawCommand command) => _commands.Add(command);

    internal void AddRange(ReadOnlySpan<DrawCommand> commands) => _commands.AddRange(commands);

    /// <summary>
    /// When set (a test's or a tool's look at a frame), what drew each command, by index: the UI walk
    /// names the graphic for the commands it added; null for the commands no graphic drew.
    /// </summary>
    public List<object?>? Owners { get; set; }

    /// <summary>Names <paramref name="owner"/> for the commands added since <paramref name="from"/>.</summary>
    public void Owned(object owner, int from)
    {
        if (Owners is not { } owners) return;
        while (owners.Count < from) owners.Add(null);
        while (owners.Count < _commands.Count) owners.Add(owner);
    }

    /// <summary>Names <paramref name="owner"/> for the commands from <paramref name="from"/> to <paramref name="to"/> (excluded).</summary>
    internal void Owned(object owner, int from, int to)
    {
        if (Owners is not { } owners) return;
        while (owners.Count < from) owners.Add(null);
        while (owners.Count < to) owners.Add(owner);
    }

    /// <summary>What drew the command at <paramref name="index"/>, when <see cref="Owners"/> is kept.</summary>
    public object? OwnerOf(int index) => Owners is { } o && index < o.Count ? o[index] : null;

    /// <summary>Every text run drawn, in drawing order (one line each): what a player can read.</summary>
    public IEnumerable<string> Texts()
    {
        foreach (var c in _commands)
            if (c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Text)) yield return c.Text;
    }

    /// <summary>Allocation-free access for backends.</summary>
    public ReadOnlySpan<DrawCommand> AsSpan() => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands);

    /// <summary>The current commands whichever buffer holds them, so a kept reference stays live across clears.</summary>
    private sealed class CommandsView(DrawList owner) : IReadOnlyList<DrawCommand>
    {
        public DrawCommand this[int index] => owner._commands[index];
        public int Count => owner._commands.Count;
        public List<DrawCommand>.Enumerator GetEnumerator() => owner._commands.GetEnumerator();
        IEnumerator<DrawCommand> IEnumerable<DrawCommand>.GetEnumerator() => GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
