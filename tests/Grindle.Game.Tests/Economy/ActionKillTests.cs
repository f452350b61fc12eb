using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Grindle.ActionPlayer;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Startup;

namespace Grindle.Game.Tests.Economy;

/// <summary>
/// Kills (SIGKILL) a process that buys a tool in the gameplay scene's shop and sells coils at its machine, round
/// after round on a real settings file, at random moments just after a step was reported — so the kills land
/// in and around the purchase's and the sale's saves — and checks what the file holds: the state before each
/// action or after it, never cash spent without the tool, never the cash paid and the coils still there.
/// </summary>
public sealed class ActionKillTests : IDisposable
{
    private const int Trials = 48;
    private const int Lanes = 4;
    // A hang guard per launch, far above what building the scene and a few rounds take on a loaded machine.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    // The steps of a round in order; a stored state is one of them.
    private static readonly string[] Steps = { ActionRound.Started, ActionRound.Bought, ActionRound.CoilsIn, ActionRound.Sold };

    private readonly string _root = Path.Combine(Path.GetTempPath(), "grindle-action-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_kill_around_a_purchase_or_a_sale_leaves_the_state_before_or_after_it()
    {
        string playerPath = PlayerPath();
        var failures = new List<string>();
        var found = new HashSet<string>();
        var threads = Enumerable.Range(0, Lanes).Select(lane => new Thread(() =>
        {
            // Seeded so a failing kill pattern can be replayed.
            var random = new Random(4200 + lane);
            string file = Path.Combine(_root, "lane" + lane, "prefs.db");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            int storedPos = -1;
            for (int t = lane; t < Trials; t += Lanes)
            {
                // Half the kills aim at the purchase (it follows "start"), half at the sale (it follows "coils-in").
                string trigger = random.Next(2) == 0 ? ActionRound.Started : ActionRound.CoilsIn;
                int round = random.Next(0, 3);
                var delay = TimeSpan.FromMilliseconds(random.Next(0, 10));
                string? problem = RunAndKill(playerPath, file, trigger, round, delay, out int printedPos, out int firstPos);
                if (problem is null && storedPos >= 0 && firstPos != Position(storedPos / Steps.Length + 1, 0))
                    problem = $"the player started at {Describe(firstPos)}, not the round after {Describe(storedPos)}";
                problem ??= Check(file, printedPos, out storedPos);
                if (problem is null) lock (found) found.Add(Steps[storedPos % Steps.Length]);
                if (problem is not null) lock (failures) failures.Add($"trial {t}: {problem}");
            }
        })
        { IsBackground = true }).ToArray();
        foreach (var thread in threads) thread.Start();
        var laneGuard = (Patience + TimeSpan.FromMinutes(1)) * ((Trials + Lanes - 1) / Lanes);
        foreach (var thread in threads) Assert.True(thread.Join(laneGuard), "a lane of kills hung");

        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        // The kills reached past the purchase, or the check above only ever saw a round's start.
        Assert.Contains(found, s => s != ActionRound.Started);
    }

    private static int Position(int round, int step) => round * Steps.Length + step;

    private static string Describe(int pos) => $"{Steps[pos % Steps.Length]} {pos / Steps.Length}";

    /// <summary>
    /// Reopens the file as the next launch would; null when it holds one whole step of a round, the one last
    /// reported or the one after it (a step can reach the file before its line is printed).
    /// </summary>
    private static string? Check(string file, int printedPos, out int storedPos)
    {
        storedPos = -1;
        var context = new EngineContext();
        using var scope = context.MakeCurrent();
        GameRegistration.Install(context);
        context.Logger.StartCapture();
        using var store = SqlitePrefsStore.Open(file);

        var warnings = context.Logger.Captured.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        if (warnings.Count > 0) return "reopening warned: " + string.Join(" | ", warnings);
        if (store is not SqlitePrefsStore) return "reopening gave a store that does not save";
        if (!store.HasKey(ActionRound.RoundKey)) return "no round stored";

        int round = store.GetInt(ActionRound.RoundKey);
        int cash = store.GetInt(CashBalance.PrefsKey, -1);
        string owned = store.GetString(ToolOwnership.OwnedPrefsKey, "-");
        int equipped = store.GetInt(ToolOwnership.EquippedPrefsKey, -1);
        // No coils kept is no key at all; a text that does not read back counts as none of the states.
        int inMachine = !store.HasKey(CoilProgressStore.PrefsKey) ? 0
            : CoilProgressStore.Decode(store.GetString(CoilProgressStore.PrefsKey), 512) is { } coils ? coils.InMachine : -1;
        string state = $"round {round}: cash={cash} owned={owned} equipped={equipped} coils in the machine={inMachine}";

        int paid = ActionRound.StartCash - ActionRound.Price;
        string bought = "0," + ActionRound.BoughtTool.ToString(CultureInfo.InvariantCulture);
        int? s = (owned, equipped, inMachine) switch
        {
            ("0", 0, 0) when cash == ActionRound.StartCash => 0,
            _ when owned == bought && equipped == ActionRound.BoughtTool && inMachine == 0 && cash == paid => 1,
            _ when owned == bought && equipped == ActionRound.BoughtTool && inMachine == ActionRound.SoldCoils && cash == paid => 2,
            _ when owned == bought && equipped == ActionRound.BoughtTool && inMachine == 0 && cash > paid => 3,
            _ => null,
        };
        if (s is not { } known) return "the store holds a state between two: " + state;
        storedPos = Position(round, known);
        if (storedPos != printedPos && storedPos != printedPos + 1)
            return $"the store holds {Describe(storedPos)} ({state}), but the player last reported {Describe(printedPos)}";
        return null;
    }

    /// <summary>
    /// Starts the player, waits for its <paramref name="trigger"/> line of round <paramref name="round"/> or later,
    /// lets it go on for <paramref name="delay"/>, kills it, and gives the last step it reported.
    /// </summary>
    private static string? RunAndKill(string playerPath, string file, string trigger, int round, TimeSpan delay, out int printedPos, out int firstPos)
    {
        printedPos = firstPos = -1;
        var start = new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { playerPath, file },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var stderr = new StringBuilder();
        using var player = Process.Start(start) ?? throw new InvalidOperationException("the player did not start");
        player.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        player.BeginErrorReadLine();

        var lines = new List<string>();
        bool reached = false;
        try
        {
            int target = -1;
            var until = DateTime.UtcNow + Patience;
            while (!reached && DateTime.UtcNow < until)
            {
                var next = player.StandardOutput.ReadLineAsync();
                // A hang guard, not a timing check.
                if (!next.Wait(until - DateTime.UtcNow) || next.Result is not { } line) break;
                lines.Add(line);
                int pos = Parse(line);
                if (pos < 0) break;
                if (target < 0) target = Position(pos / Steps.Length + round, Array.IndexOf(Steps, trigger));
                reached = pos >= target;
            }
        }
        finally
        {
            if (reached && !player.HasExited) Thread.Sleep(delay);
            // Process.Kill is SIGKILL on Unix: no handlers, no flushing, no disposing.
            player.Kill();
            player.WaitForExit();
        }
        if (!reached) return $"the player did not reach {trigger} (exit {player.ExitCode}); stderr:\n{stderr}";

        string rest = player.StandardOutput.ReadToEnd();
        // A line cut off by the kill was never fully reported, so only complete lines count.
        int end = rest.LastIndexOf('\n');
        if (end >= 0) lines.AddRange(rest[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var positions = lines.Select(Parse).ToList();
        if (positions.IndexOf(-1) is >= 0 and int bad) return $"unexpected line from the player: '{lines[bad]}'";
        for (int i = 1; i < positions.Count; i++)
            if (positions[i] != positions[i - 1] + 1) return $"the player skipped from {Describe(positions[i - 1])} to {Describe(positions[i])}";
        firstPos = positions[0];
        printedPos = positions[^1];
        return null;
    }

    /// <summary>The position a line reports; −1 for a line that is not a step.</summary>
    private static int Parse(string line)
    {
        var parts = line.Split(' ');
        int step = Array.IndexOf(Steps, parts[0]);
        return step >= 0 && parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int round)
            ? Position(round, step)
            : -1;
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host
        ? host
        : "dotnet";

    private static string PlayerPath()
    {
        string? path = typeof(ActionKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ActionPlayerPath")?.Value;
        Assert.True(File.Exists(path), $"the action player is not built at '{path}'; build the solution or the test project");
        return path!;
    }
}
