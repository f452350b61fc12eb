using Grindle.Cleaning;
using Grindle.Engine.UI;

namespace Grindle.Scenes;

/// <summary>
/// What the gameplay HUD builder made, handed to the builders that add to it: the "HUD" canvas, the
/// "Touch Controls" panel the on-screen buttons sit in, and the CLEAN hold button.
/// </summary>
public sealed record GameplayHud(Canvas Canvas, RectTransform TouchControls, CleanHoldButton CleanButton);
