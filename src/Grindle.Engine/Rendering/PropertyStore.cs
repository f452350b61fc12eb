/*
 * Holds property values in two parallel lists, where one index joins an id to its value. Set,
 * Clear and CopyFrom change both lists together, and Set looks the id up first, so an id occurs at
 * most once.
 */
using System.Numerics;

namespace Grindle.Engine.Rendering;

/// <summary>Property values by id, shared by materials and property blocks. Small, so a flat list beats a dictionary.</summary>
internal sealed class PropertyStore
{
    private readonly List<int> _ids = new();
    private readonly List<PropertyValue> _values = new();

    public int Count => _ids.Count;
    public int IdAt(int i) => _ids[i];
    public PropertyValue ValueAt(int i) => _values[i];

    public int IndexOf(int id)
    {
        for (int i = 0; i < _ids.Count; i++)
            if (_ids[i] == id) return i;
        return -1;
    }

    public bool TryGet(int id, out PropertyValue value)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            value = default;
            return false;
        }
        value = _values[i];
        return true;
    }

    public void Set(int id, PropertyValue value)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            _ids.Add(id);
            _values.Add(value);
        }
        else
        {
            // Overwriting in place keeps the entry's index, so IdAt and ValueAt still agree.
            _values[i] = value;
        }
    }

    public void Clear()
    {
        _ids.Clear();
        _values.Clear();
    }

    public void CopyFrom(PropertyStore other)
    {
        _ids.Clear();
        _values.Clear();
        _ids.AddRange(other._ids);
        _values.AddRange(other._values);
    }

    /// <summary>
    /// The fallback applies only when the id is absent: a stored 0 is returned as 0, even with
    /// fallback 1.
    /// </summary>
    public float GetFloat(int id, float fallback) => TryGet(id, out var v) ? v.Value.X : fallback;
    public Vector4 GetVector(int id, Vector4 fallback) => TryGet(id, out var v) ? v.Value : fallback;
    /// <summary>
    /// Null means either no entry or an entry without a texture.
    /// </summary>
    public Texture? GetTexture(int id) => TryGet(id, out var v) ? v.Texture : null;
}
