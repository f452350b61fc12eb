/*
 * Holds string constants and arrays of alternative spellings, with no logic of its own. Spelling
 * and spacing are part of each value: the first ShapeIndicator entry differs from the second by
 * just a trailing space, so trimming it would make the two identical, and "Shop Collder" is
 * likewise a separate entry from "Shop Collider".
 */
namespace Grindle.Economy.Tutorial;

/// <summary>The node names the tutorial finds its panels and markers by, alternatives in the order tried.</summary>
public static class TutorialNames
{
    public const string WelcomePanel = "Welcome panel";
    public static readonly string[] OkButton = { "Ok", "OK" };
    public const string CongratsPanel = "Tutorial Complete Panel";
    public const string CongratsBody = "Body";
    public const string FadeOverlay = "Tutorial Fade Overlay";
    public static readonly string[] ShopRoot = { "Shop Collder", "Shop Collider" };
    public const string ShopIndicator = "Indicator";
    public static readonly string[] ShapeIndicator = { "Shape Indicator ", "Shape Indicator" };
    public const string DropIndicator = "Drop Indicator";
    public const string SellIndicator = "Sell Indicator";
    public static readonly string[] FirstCoilIndicator = { "Coil Indicator", "Coil Indicator 1" };
    public const string CoilIndicator2 = "Coil Indicator 2";
    public const string CoilIndicator3 = "Coil Indicator 3";
    public const string CleanButton = "Clean Button";
}
