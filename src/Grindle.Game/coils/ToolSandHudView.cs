namespace Grindle.Coils;

/// <summary>
/// What the sand HUD shows for the coil system: hidden without an equipped tool, else the tool's name, its
/// sand against its capacity, and the carried count (shown while carrying or in carry mode).
/// </summary>
internal static class ToolSandHudView
{
    /// <summary>Readies the panel at load for every tool the brush holds (see <see cref="ToolSandHud.Prepare"/>).</summary>
    public static void Prepare(SandCoilSystem s)
    {
        var hud = s.toolSandHud;
        if (hud is null || !hud.IsAlive) return;
        var names = new List<string?>();
        if (s.brushController?.tools is { } tools)
            foreach (var tool in tools) names.Add(tool?.toolName);
        names.Add("Tool");
        hud.Prepare(names);
    }

    public static void Refresh(SandCoilSystem s)
    {
        var hud = s.toolSandHud;
        var brush = s.brushController;
        if (hud is null || !hud.IsAlive) return;
        if (brush is null)
        {
            hud.SetVisible(false);
            return;
        }
        bool equipped = brush.HasEquippedTool;
        hud.SetVisible(equipped);
        if (!equipped) return;
        var slot = brush.GetActiveToolSlot();
        string name = slot?.toolName ?? "Tool";
        float capacity = slot is null ? 3f : MathF.Max(slot.sandCapacityKg, 0.01f);
        hud.SetToolName(name);
        hud.SetSand(s.SandKg, capacity);
        hud.SetCarryCount(s.HeldCoilCount, s.GetMaxCarry());
        hud.SetCarryVisible(s.HeldCoilCount > 0 || s.Mode == SandCoilSystem.ActivityMode.Carry);
    }
}
