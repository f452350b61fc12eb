namespace Grindle.Engine.Storage;

/// <summary>Which table layout a settings file holds.</summary>
internal enum PrefsLayout
{
    /// <summary>No table yet: a new or empty file.</summary>
    None,

    /// <summary>Key, kind and value, without checksums (files from before checksums).</summary>
    Unchecked,

    /// <summary>Key, kind, value and a checksum per row, with a sum over the rows in the file header.</summary>
    Checked,
}
