namespace Grindle.Coils;

/// <summary>The active tool's sand bar: fills with the sand of freshly cleaned area and empties into one coil when full.</summary>
internal sealed class CoilSandBar
{
    private readonly SandCoilSystem _system;

    public CoilSandBar(SandCoilSystem system) => _system = system;

    /// <summary>Sand in the bar, kg.</summary>
    public float Kg { get; private set; }

    public void AddArea(float areaM2)
    {
        var s = _system;
        if (s.Mode != SandCoilSystem.ActivityMode.Tool) return;
        if (areaM2 <= 0.0001f || s.brushController is null) return;
        var slot = s.brushController.GetActiveToolSlot();
        if (slot is null) return;
        s.AddSandKg(slot.GetSandKgPerSqMeter() * areaM2);
    }

    /// <summary>Adds sand in TOOL mode; true when the bar has just filled and been emptied for a coil.</summary>
    public bool Add(float kg)
    {
        var s = _system;
        if (s.Mode != SandCoilSystem.ActivityMode.Tool) return false;
        if (kg <= 0.0001f || s.brushController is null) return false;
        var slot = s.brushController.GetActiveToolSlot();
        if (slot is null) return false;
        float capacity = MathF.Max(slot.sandCapacityKg, 0.01f);
        Kg = MathF.Min(capacity, Kg + kg);
        if (Kg < capacity - 0.0001f) return false;
        Kg = 0f;
        return true;
    }
}
