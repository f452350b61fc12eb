/*
 * Builds a graph of which namespace uses which and looks for cycles in it. Scan is the only way to
 * get an instance: it strips comments and strings from each file, collects the declared
 * namespaces, then matches names in the remaining text against them. Cycles walks the finished
 * graph depth first, and Describe turns its result into text, looking up an example file for each
 * edge. Describe must get cycles from the same instance, since it indexes the edges directly.
 */
using System.Text.RegularExpressions;

namespace Grindle.Engine.Tests;

/// <summary>
/// Which namespaces the C# files under a source folder use, read from the files themselves: using
/// directives (aliases included), fully qualified names, and sibling namespaces named by their last part
/// (<c>Physics.Terrain</c> inside <c>Grindle.Engine.Rendering</c>). Comments and string literals are
/// ignored. Read from source so that a use inside a method body counts as much as one in a signature.
/// </summary>
internal sealed partial class SourceDependencies
{
    /// <summary>
    /// Each scanned namespace has an entry, even if it uses nothing, and each target is itself a
    /// scanned namespace. Cycles relies on this when it indexes the map without a check.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> _edges = new(StringComparer.Ordinal);

    private SourceDependencies() { }

    /// <summary>Namespace → used namespace → one file that uses it (for the failure message).</summary>
    public IReadOnlyDictionary<string, Dictionary<string, string>> Edges => _edges;

    public IEnumerable<string> Namespaces => _edges.Keys;

    public static string RepositoryRoot()
    {
        // Tests run from a build output folder, so the search climbs through the parents until one
        // holds the solution file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Grindle.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Grindle.sln not found above the test's folder.");
    }

    public static SourceDependencies Scan(string sourceFolder)
    {
        // The separators on both sides make the filter match whole folder names: a folder called
        // binary is kept. Files that declare no namespace are dropped further down.
        var files = Directory.EnumerateFiles(sourceFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Select(f => (Path: f, Code: StripCommentsAndStrings(File.ReadAllText(f))))
            .Select(f => (f.Path, f.Code, Namespace: NamespaceRegex().Match(f.Code) is { Success: true } m ? m.Groups[1].Value : ""))
            .Where(f => f.Namespace.Length > 0)
            .ToList();

        var deps = new SourceDependencies();
        var known = new HashSet<string>(files.Select(f => f.Namespace), StringComparer.Ordinal);
        // The entries must exist before the loop below, which adds edges by index.
        foreach (var ns in known) deps._edges[ns] = new Dictionary<string, string>(StringComparer.Ordinal);

        foreach (var (path, code, ns) in files)
        {
            // Records one edge from the current file's namespace. Null, the namespace itself and
            // unknown names such as library namespaces are ignored, and TryAdd keeps the first
            // file found as the example.
            void Use(string? target)
            {
                if (target is null || target == ns || !known.Contains(target)) return;
                deps._edges[ns].TryAdd(target, Path.GetRelativePath(sourceFolder, path));
            }

            // This covers using directives, aliases and full names in code alike. The file's own
            // namespace declaration matches too, but Use drops it.
            foreach (Match m in QualifiedRegex().Matches(code)) Use(LongestKnownPrefix(m.Value, known));

            int dot = ns.LastIndexOf('.');
            string parent = dot < 0 ? "" : ns[..dot];
            foreach (Match m in ShortRegex().Matches(code))
            {
                // In Grindle.Engine.Rendering the parent is Grindle.Engine, so Physics.Terrain is
                // looked up as Grindle.Engine.Physics. A type name before the dot usually gives an
                // unknown namespace and is dropped.
                string sibling = parent.Length == 0 ? m.Groups[1].Value : $"{parent}.{m.Groups[1].Value}";
                if (known.Contains(sibling) && !IsOwnNested(ns, sibling)) Use(sibling);
            }
        }
        return deps;
    }

    /// <summary>Every cycle's namespaces in order (the first repeated at the end), or none.</summary>
    public List<List<string>> Cycles()
    {
        var cycles = new List<List<string>>();
        // A namespace missing from the map has not been visited, which GetValueOrDefault reads as
        // 0.
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 on the path, 2 done
        var path = new List<string>();

        void Visit(string ns)
        {
            state[ns] = 1;
            path.Add(ns);
            // Sorting makes the reported cycles independent of the order in which files were read.
            foreach (var next in _edges[ns].Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                if (state.GetValueOrDefault(next) == 1)
                {
                    // An edge back to a namespace still on the path closes a cycle. With the path
                    // A, B, C and an edge from C to B, this gives B, C, B.
                    var cycle = path.Skip(path.IndexOf(next)).ToList();
                    cycle.Add(next);
                    cycles.Add(cycle);
                }
                else if (state.GetValueOrDefault(next) == 0)
                {
                    Visit(next);
                }
            }
            // The namespace leaves the path only after its targets are done, so the path is always
            // the chain from the start to the current one.
            path.RemoveAt(path.Count - 1);
            state[ns] = 2;
        }

        foreach (var ns in _edges.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (state.GetValueOrDefault(ns) == 0) Visit(ns);
        return cycles;
    }

    /// <summary>A readable list of each cycle's edges with a file that makes each one.</summary>
    public string Describe(IEnumerable<List<string>> cycles) => string.Join("\n", cycles.Select(c =>
        string.Join(" -> ", c) + "\n" + string.Join("\n", c.Zip(c.Skip(1), (a, b) => $"   {a} -> {b}: {_edges[a][b]}"))));

    private static bool IsOwnNested(string ns, string other) => other.StartsWith(ns + ".", StringComparison.Ordinal);

    /// <summary>
    /// Cuts one part at a time off the end, so the deepest scanned namespace wins:
    /// Grindle.Engine.Rendering.Passes.Run loses Run, then Passes. Returns null if even the first
    /// part is unknown.
    /// </summary>
    private static string? LongestKnownPrefix(string qualified, HashSet<string> known)
    {
        string candidate = qualified;
        while (true)
        {
            if (known.Contains(candidate)) return candidate;
            int dot = candidate.LastIndexOf('.');
            if (dot < 0) return null;
            candidate = candidate[..dot];
        }
    }

    /// <summary>
    /// The order matters. Raw strings go first, since the ordinary pattern would read their opening
    /// quotes as an empty string and a stray quote. Verbatim strings go before ordinary ones
    /// because they double their quotes and may span lines. Block comments become a space so that
    /// the words around them do not join.
    /// </summary>
    private static string StripCommentsAndStrings(string code)
    {
        code = RawStringRegex().Replace(code, "\"\"");
        code = BlockCommentRegex().Replace(code, " ");
        code = LineCommentRegex().Replace(code, "");
        code = VerbatimStringRegex().Replace(code, "\"\"");
        code = StringRegex().Replace(code, "\"\"");
        return CharRegex().Replace(code, "' '");
    }

    /// <summary>
    /// Fits both the file-scoped and the braced form; Scan uses only the first match in a file.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceRegex();

    [GeneratedRegex(@"\bGrindle(\.[A-Za-z_]\w*)+")]
    private static partial Regex QualifiedRegex();

    /// <summary>
    /// The lookbehind lets a match start only at the first part of a dotted name, so Terrain in
    /// Physics.Terrain is never taken as a namespace.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])([A-Z]\w*)\.[A-Z]\w*")]
    private static partial Regex ShortRegex();

    [GeneratedRegex("\"\"\"[\\s\\S]*?\"\"\"")]
    private static partial Regex RawStringRegex();

    [GeneratedRegex(@"/\*[\s\S]*?\*/")]
    private static partial Regex BlockCommentRegex();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineCommentRegex();

    [GeneratedRegex("@\"(?:[^\"]|\"\")*\"")]
    private static partial Regex VerbatimStringRegex();

    /// <summary>
    /// A backslash is consumed together with the character after it, so an escaped quote does not
    /// end the string. Line breaks are refused, so an unpaired quote cannot swallow the lines
    /// below.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"")]
    private static partial Regex StringRegex();

    [GeneratedRegex(@"'(?:[^'\\\n]|\\.)'")]
    private static partial Regex CharRegex();
}
