namespace Grindle.Content;

/// <summary>The kinds of ground detail texture <see cref="GroundTextures"/> makes.</summary>
public enum GroundDetail
{
    /// <summary>The moon's untouched grey ground.</summary>
    Regolith,

    /// <summary>The mud layer: wet and dry patches and clods.</summary>
    Mud,

    /// <summary>Freshly swept regolith under the mud.</summary>
    Fresh,
}
