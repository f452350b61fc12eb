/*
 * Guards the border between game and engine. Some tests install the game into a context and check
 * that its names and default keys work there and are unknown in a second context. The others look
 * for game names in the engine: one scans the string literals of its source files, one inspects
 * the fields of its name tables by reflection. Both take their list from GameNames, so a newly
 * registered layer, tag or game action is covered without a change here.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Startup;

namespace Grindle.Game.Tests.Startup;

/// <summary>
/// The game's layers, tags and input actions belong to the game: each engine learns them when the game
/// installs itself there, and the engine's own sources never name them.
/// </summary>
public sealed partial class GameRegistrationTests
{
    [Fact]
    public void Install_teaches_one_engine_the_game_names_and_no_other()
    {
        var game = new EngineContext();
        var bare = new EngineContext();
        GameRegistration.Install(game);
        GameRegistration.Install(game); // a second call changes nothing

        // Layers answers for the current context, so its checks must run inside this block. The
        // tag and input tables are asked for by context and need no such block.
        using (game.MakeCurrent())
        {
            foreach (var (layer, name) in GameLayers.All)
            {
                Assert.Equal(layer, Layers.NameToLayer(name));
                Assert.Equal(name, Layers.LayerToName(layer));
            }
            // A mask has one bit per layer; 1024 is 1 shifted left by 10, so Ground must stay
            // layer 10.
            Assert.Equal(1024, Layers.GetMask("Ground"));
        }
        foreach (var tag in GameTags.All) Assert.True(TagTable.For(game).IsDefined(tag), tag);
        var bindings = InputSystem.For(game).Bindings;
        Assert.Equal(new[] { Key.E }, bindings.KeysOf(GameBindings.PickDrop));
        Assert.Equal(new[] { MouseButton.Left }, bindings.MouseButtonsOf(GameBindings.Clean));
        // The order counts here: W comes first, then the arrow key.
        Assert.Equal(new[] { Key.W, Key.UpArrow }, bindings.KeysOf(InputBindings.MoveForward));

        // In an engine without the game, an unknown name gives -1 and an unnamed layer gives an
        // empty string.
        using (bare.MakeCurrent())
            foreach (var (layer, name) in GameLayers.All)
            {
                Assert.Equal(-1, Layers.NameToLayer(name));
                Assert.Equal("", Layers.LayerToName(layer));
            }
        foreach (var tag in GameTags.All) Assert.False(TagTable.For(bare).IsDefined(tag), tag);
        Assert.Empty(InputSystem.For(bare).Bindings.Buttons);
    }

    [Fact]
    public void A_registered_action_is_pressed_by_its_default_key()
    {
        using var f = new GameFixture();
        var input = InputSystem.For(f.Context);
        input.Feed.SetKey(Key.F, true);
        f.Frames(1);
        Assert.True(input.GetButtonDown(GameBindings.Sell));
        Assert.False(input.GetButton(GameBindings.Shop));
    }

    private static IEnumerable<string> GameNames() =>
        GameLayers.All.Select(l => l.Name).Concat(GameTags.All).Concat(GameBindings.GameActions).Distinct();

    [Theory]
    [InlineData("src/Grindle.Engine")]
    [InlineData("src/Grindle.Engine.Raylib")]
    public void Engine_sources_name_none_of_the_game_layers_tags_or_actions(string folder)
    {
        // Names match whole literals and by exact case, so "Ground" is a hit while a longer text
        // that contains it is not.
        var names = GameNames().ToHashSet(StringComparer.Ordinal);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), folder), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj also holds .cs files, which are not the engine's own sources.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            string code = WithoutComments(File.ReadAllText(file));
            foreach (Match m in StringLiteral().Matches(code))
                if (names.Contains(m.Groups[1].Value)) found.Add($"{Path.GetFileName(file)}: \"{m.Groups[1].Value}\"");
        }
        Assert.True(found.Count == 0, "the engine names game content:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData(typeof(Layers))]
    [InlineData(typeof(Tags))]
    [InlineData(typeof(InputBindings))]
    public void Engine_name_tables_declare_none_of_the_game_names(Type table)
    {
        var names = GameNames().ToHashSet(StringComparer.Ordinal);
        // Checks both a field's name and, for string constants, its value. IsLiteral must come
        // first, because GetRawConstantValue throws on a field that is not a constant.
        var clash = table.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => names.Contains(f.Name) || (f.IsLiteral && f.GetRawConstantValue() is string s && names.Contains(s)))
            .Select(f => f.Name).ToList();
        Assert.Empty(clash);
    }

    /// <summary>
    /// Block comments go first and leave a space, so the code on either side does not run together.
    /// Names mentioned only in comments are therefore not reported.
    /// </summary>
    private static string WithoutComments(string code) => LineComment().Replace(BlockComment().Replace(code, " "), "");

    /// <summary>
    /// Climbs from the test's output folder to the first folder that holds Grindle.sln, and throws
    /// if it passes the drive's root without finding one.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Grindle.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Grindle.sln not found above the test's folder.");
    }

    /// <summary>
    /// Group 1 is the text between the quotes. A backslash takes the next character with it, so an
    /// escaped quote does not end the literal, and a literal cannot run past its line.
    /// </summary>
    [GeneratedRegex(@"""((?:[^""\\\n]|\\.)*)""")]
    private static partial Regex StringLiteral();

    /// <summary>
    /// Singleline lets the dot cross line ends, and the lazy star stops at the first closing mark,
    /// so code between two comments is kept.
    /// </summary>
    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex BlockComment();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();
}
