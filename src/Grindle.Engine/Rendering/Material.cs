/*
 * Layers editable property values, keywords and an optional queue override over a shader.
 * Construction copies the shader's defaults into a PropertyStore; name overloads resolve an id and
 * forward to the id overloads, whose writes all go through Set. Set, the keyword methods, the
 * queue setter and CopyPropertiesFrom raise Version, so a reader can detect such changes by
 * comparing numbers.
 */
using System.Numerics;

namespace Grindle.Engine.Rendering;

/// <summary>
/// A shader plus property values and keywords. A new material starts from the shader's defaults; a copy
/// is independent of its source. Properties can be addressed by name or by id (<see cref="Shader.PropertyToID"/>).
/// </summary>
public sealed class Material : RenderResource
{
    /// <summary>
    /// Resolved once, so Color and MainTexture go straight to the id overloads without a name
    /// lookup per access.
    /// </summary>
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    private readonly PropertyStore _props = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means the shader's own queue applies; once assigned, the setter offers no way back to
    /// null.
    /// </summary>
    private int? _renderQueue;

    public Material(Shader shader)
    {
        Shader = shader;
        Name = shader.Name;
        _props.CopyFrom(shader.Defaults);
    }

    /// <summary>A copy of <paramref name="source"/>: shader, properties, keywords, queue and name.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        // Values are filled in directly, so the copy's Version starts at 0 whatever the source's
        // has reached.
        _props.CopyFrom(source._props);
        _keywords.UnionWith(source._keywords);
        _renderQueue = source._renderQueue;
    }

    /// <summary>
    /// Assigning another shader leaves the stored properties, keywords and queue override as they
    /// are; its defaults are not loaded.
    /// </summary>
    public Shader Shader { get; set; }

    public string ShaderName => Shader.Name;

    /// <summary>Bumped on every property, keyword or queue change.</summary>
    public int Version { get; private set; }

    public int RenderQueue
    {
        get => _renderQueue ?? Shader.RenderQueue;
        set
        {
            _renderQueue = value;
            Version++;
        }
    }

    /// <summary>
    /// Uses the effective queue, so overriding RenderQueue can change the answer without changing
    /// the shader.
    /// </summary>
    public bool IsBlended => RenderQueue >= RenderQueues.FirstBlended;

    public Material Copy() => new(this);

    internal PropertyStore Properties => _props;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    /// <summary>True for properties the shader declares or that were set on this material.</summary>
    public bool HasProperty(int id) => _props.IndexOf(id) >= 0;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Set(id, PropertyValue.OfFloat(value));
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    /// <summary>
    /// Zero is passed as the fallback, so use HasProperty to tell a missing property from one set
    /// to zero.
    /// </summary>
    public float GetFloat(int id) => _props.GetFloat(id, 0f);

    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);
    public void SetInt(int id, int value) => Set(id, PropertyValue.OfInt(value));
    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));
    /// <summary>
    /// Integers are read through the float path and rounded, with halves going to the even
    /// neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public int GetInt(int id) => (int)MathF.Round(_props.GetFloat(id, 0f));

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, PropertyValue.OfVector(value));
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => _props.GetVector(id, Vector4.Zero);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Set(id, PropertyValue.OfColor(value));
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => Color.FromVector4(_props.GetVector(id, Vector4.Zero));

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Set(id, PropertyValue.OfTexture(value));
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => _props.GetTexture(id);

    /// <summary>"_Color".</summary>
    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public void EnableKeyword(string keyword)
    {
        // Add returns false for a keyword already enabled, so repeating the call leaves Version
        // alone.
        if (_keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public IReadOnlyCollection<string> Keywords => _keywords;

    /// <summary>Copies the properties of <paramref name="other"/> (same or another shader) onto this material.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        // This merges: properties that the other material lacks keep their values here, and its
        // keywords and queue are not taken. Version rises once for the whole batch.
        for (int i = 0; i < other._props.Count; i++) _props.Set(other._props.IdAt(i), other._props.ValueAt(i));
        Version++;
    }

    private void Set(int id, PropertyValue value)
    {
        _props.Set(id, value);
        // Raised even when the new value equals the old one, so setting a property every frame
        // makes the material look changed every frame.
        Version++;
    }
}
