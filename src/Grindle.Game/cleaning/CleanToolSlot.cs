using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Cleaning;

/// <summary>
/// One cleaning tool: how it is held and shown, how big and strong its stamp is, how much sand its bar
/// holds and how fast fresh area turns into sand, how many coils it carries and how much it slows the
/// player while cleaning. A plain record authored with the scene; the list position is the tool index.
/// </summary>
public sealed class CleanToolSlot : ISettingsRecord
{
    /// <summary>Below this an explicit sand rate counts as unset.</summary>
    public const float ExplicitRateThreshold = 0.0001f;
    public const float MinRateRadius = 0.08f;
    public const float MinDiscsToFill = 3f;

    public string toolName = "Tool";
    public Node? toolRoot;
    public Node? contactPoint;
    public float contactHover = 0.015f;
    public float tipForwardCompensate = 0.22f;
    public float groundFlatPitch = 90f;
    public Vector3 groundExtraEuler = new(12.4f, 0f, 29.4f);
    public float brushWorldRadius = 0.55f;
    public float paintStrength = 1f;
    public float paintHardness = 0.4f;
    public float paintStep = 0.14f;

    /// <summary>Layers of thick mud one pass of this tool takes off.</summary>
    public int layersPerPass = 1;
    public float sandCapacityKg = 5f;
    public float freshDiscsToFill = 16f;
    public float sandKgPerSqMeter;
    public int maxCarryCoils = 2;
    public float cleanMoveSpeedMult = 0.7f;

    /// <summary>Kilograms of sand earned per square metre of freshly cleaned ground with this tool.</summary>
    public float GetSandKgPerSqMeter()
    {
        if (sandKgPerSqMeter > ExplicitRateThreshold) return sandKgPerSqMeter;
        float r = MathF.Max(brushWorldRadius, MinRateRadius);
        float n = MathF.Max(freshDiscsToFill, MinDiscsToFill);
        const float pi = 3.1415927f;
        // The bar fills after n stamps' worth of fresh area.
        return sandCapacityKg / (n * (r * (r * pi)));
    }
}
