using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Scenes;

/// <summary>What the tutorial panel builder made, handed to the tutorial: the welcome and congratulations panels with their OK buttons, and the fade overlay.</summary>
public sealed record TutorialPanelsView(Node Welcome, Button WelcomeOk, Node Congrats, Button CongratsOk, Label CongratsBody, Image Fade);
