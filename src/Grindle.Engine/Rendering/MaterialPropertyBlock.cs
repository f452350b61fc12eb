/*
 * Collects property overrides in the same kind of store that Material uses, keyed by the same
 * shader property ids. Setters write straight into the store and, unlike Material's, count no
 * version, so the block itself gives no sign that it changed.
 */
using System.Numerics;

namespace Grindle.Engine.Rendering;

/// <summary>Per-renderer property overrides drawn on top of the renderer's materials (the materials stay shared).</summary>
public sealed class MaterialPropertyBlock
{
    private readonly PropertyStore _props = new();

    /// <summary>
    /// This is the live store, not a copy, so writes through it change the block.
    /// </summary>
    internal PropertyStore Properties => _props;

    public bool IsEmpty => _props.Count == 0;

    public void Clear() => _props.Clear();

    public void SetFloat(string name, float value) => _props.Set(Shader.PropertyToID(name), PropertyValue.OfFloat(value));
    public void SetFloat(int id, float value) => _props.Set(id, PropertyValue.OfFloat(value));
    public void SetVector(string name, Vector4 value) => _props.Set(Shader.PropertyToID(name), PropertyValue.OfVector(value));
    public void SetVector(int id, Vector4 value) => _props.Set(id, PropertyValue.OfVector(value));
    public void SetColor(string name, Color value) => _props.Set(Shader.PropertyToID(name), PropertyValue.OfColor(value));
    public void SetColor(int id, Color value) => _props.Set(id, PropertyValue.OfColor(value));
    public void SetTexture(string name, Texture? value) => _props.Set(Shader.PropertyToID(name), PropertyValue.OfTexture(value));

    /// <summary>
    /// Only the block is consulted: a property not overridden here reads as zero even if a material
    /// has a value for it. HasProperty tells the two cases apart.
    /// </summary>
    public float GetFloat(string name) => _props.GetFloat(Shader.PropertyToID(name), 0f);
    public Color GetColor(string name) => Color.FromVector4(_props.GetVector(Shader.PropertyToID(name), Vector4.Zero));

    public bool HasProperty(string name) => _props.IndexOf(Shader.PropertyToID(name)) >= 0;

    /// <summary>Copies the block (a renderer keeps its own copy, as callers expect of Set/GetPropertyBlock).</summary>
    internal void CopyTo(MaterialPropertyBlock other) => other._props.CopyFrom(_props);
}
