namespace Matgo.Engine;

/// <summary>What one frame draws, in order. Rebuilt every frame by the engine; read by the backend.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new(1024);

    public Color ClearColor { get; set; } = Color.Black;
    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int Count => _commands.Count;

    public void Clear() => _commands.Clear();
    public void Add(in DrawCommand command) => _commands.Add(command);

    /// <summary>Every text run drawn, in drawing order (one line each): what a player can read.</summary>
    public IEnumerable<string> Texts()
    {
        foreach (var c in _commands)
            if (c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Text)) yield return c.Text;
    }

    /// <summary>Allocation-free access for backends.</summary>
    public ReadOnlySpan<DrawCommand> AsSpan() => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands);
}
