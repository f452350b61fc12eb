using Grindle.Engine.Core;

namespace Grindle.Autoplay;

/// <summary>The scripted players the command line can start, by name.</summary>
public static class Bots
{
    public static IReadOnlyList<string> Names { get; } = new[] { CleanBot.Name, CoilBot.Name, LoopBot.Name, TutorialBot.Name, ChaosBot.Name };

    /// <summary>The bot of that name for a context, or null for an unknown name.</summary>
    public static EngineSubsystem? Create(string name, EngineContext context) => name switch
    {
        CleanBot.Name => new CleanBot(context),
        CoilBot.Name => new CoilBot(context),
        LoopBot.Name => new LoopBot(context),
        TutorialBot.Name => new TutorialBot(context),
        ChaosBot.Name => new ChaosBot(context),
        _ => null,
    };
}
