namespace Grindle.Coils;

/// <summary>The active tool's sand bar: fills with sand and empties into one coil when full. It asks nothing back of the system.</summary>
internal sealed class CoilSandBar
{
    /// <summary>Sand in the bar, kg.</summary>
    public float Kg { get; private set; }

    /// <summary>Adds sand to a bar of <paramref name="capacityKg"/>; true when it has just filled and been emptied for a coil.</summary>
    public bool Fill(float kg, float capacityKg)
    {
        float capacity = MathF.Max(capacityKg, 0.01f);
        Kg = MathF.Min(capacity, Kg + kg);
        if (Kg < capacity - 0.0001f) return false;
        Kg = 0f;
        return true;
    }

    /// <summary>The sand a kept game left in the bar, kept short of <paramref name="capacityKg"/> so it does not spill a coil by itself.</summary>
    public void Restore(float kg, float capacityKg) => Kg = Math.Clamp(kg, 0f, MathF.Max(capacityKg, 0.01f) * 0.999f);
}
