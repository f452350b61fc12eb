namespace Grindle.Engine.Core;

/// <summary>The tags known to one engine context: the engine's built-ins plus those the game defines at start-up.</summary>
public sealed class TagTable
{
    private readonly HashSet<string> _names = new(StringComparer.Ordinal)
    {
        Tags.Untagged, Tags.MainCamera, Tags.EditorOnly, Tags.Respawn, Tags.Finish, Tags.GameController,
    };

    private TagTable() { }

    public static TagTable For(EngineContext context)
    {
        var t = context.GetService<TagTable>();
        if (t is null)
        {
            t = new TagTable();
            context.SetService(t);
        }
        return t;
    }

    /// <summary>Adds a tag name (again is harmless).</summary>
    public void Define(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _names.Add(name);
    }

    public bool IsDefined(string? name) => name is not null && _names.Contains(name);

    public IReadOnlyCollection<string> Names => _names;
}
