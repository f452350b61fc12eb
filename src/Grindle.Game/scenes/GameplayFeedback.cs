using Grindle.Feedback;

namespace Grindle.Scenes;

/// <summary>The HUD's feedback pieces the gameplay builder hands on (the accessibility settings repaint them).</summary>
public sealed record GameplayFeedback(CoilSpawnCue SpawnCue, RemainingMudMarkers MudMarkers);
