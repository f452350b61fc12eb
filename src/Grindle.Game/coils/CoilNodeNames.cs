namespace Grindle.Coils;

/// <summary>
/// Every node name the coil loop looks up, written once. Builders create nodes under these names and the
/// components find them again by them, so a scene may also author any of these pieces itself: the strings
/// are a contract and keep their exact spelling.
/// </summary>
public static class CoilNodeNames
{
    public const string TouchControls = "Touch Controls";
    public const string TargetBar = "Target Bar";
    public const string NotificationBar = "Notification Bar";
    public const string PickDropButton = "Pick & Drop Button";
    public const string ModeSwitchButton = "Mode Switch Button";
    public const string CoilHandSlots = "CoilHandSlots";
    public const string CoilSlotPrefix = "CoilSlot_";
    public const string HandPosCoil = "Hand Pos Coil";
    public const string CoilSpawnFront = "CoilSpawnFront";
    public const string CoilDropPoint = "CoilDropPoint";
    public const string DropClone = "SandCoil_Drop";
    public const string KeyHint = "Key Hint";

    /// <summary>The name a bare text node gets by default; such a stray child of the bar is switched off.</summary>
    public const string DefaultLabelNode = "Text";

    /// <summary>The target bar's track and the fill inside it.</summary>
    public const string FillTrack = "FillTrack";
    public const string Fill = "Fill";

    /// <summary>The spellings the hand's coil pose goes by, the canonical one first.</summary>
    public static readonly IReadOnlyList<string> HandPoseNames = new[] { HandPosCoil, "hand pos coil", "HandPosCoil" };
}
