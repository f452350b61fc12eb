using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.Coils;

/// <summary>
/// Puts the player's body on the Player layer (tools keep theirs) and stops players and tools from
/// colliding with coils, so a coil in flight never shoves the player.
/// </summary>
internal static class CoilLayers
{
    public static void Setup(SandCoilSystem system)
    {
        int player = Layers.NameToLayer("Player");
        int coil = Layers.NameToLayer(SandCoil.LayerName);
        int tool = Layers.NameToLayer("Tool");
        if (player < 0 || coil < 0)
        {
            Log.Warning("SandCoilSystem: add 'Player' and 'SandCoil' layers in Tags & Layers.");
            return;
        }
        Physics.IgnoreLayerCollision(player, coil, true);
        if (tool >= 0) Physics.IgnoreLayerCollision(tool, coil, true);

        Node? root = system.brushController?.HandAnchor?.Root ?? system.playerRoot ?? SceneLookup.First<FirstPersonController>(system, nameof(system.playerRoot), includeInactive: false)?.Node;
        if (root is not null) SetPlayerLayerPreserveTools(root, player, tool);
    }

    private static void SetPlayerLayerPreserveTools(Node node, int player, int tool)
    {
        if (tool >= 0 && node.Layer == tool) return;
        node.Layer = player;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) SetPlayerLayerPreserveTools(children[i], player, tool);
    }
}
