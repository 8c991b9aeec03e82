namespace Engine;

/// <summary>The primitive shapes renderers draw; each is unit-sized and centred on its object.</summary>
public enum PrimitiveMesh
{
    /// <summary>1 x 1 x 1 cube.</summary>
    Box,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Diameter 1, height 1 along Y.</summary>
    Cylinder,
    /// <summary>Diameter 1, height 2 along Y (hemispheres included): a standing figure's proportions.</summary>
    Capsule,
    /// <summary>1 x 1 square in the XZ plane, facing up.</summary>
    Plane,
    /// <summary>Diameter 1 circle in the XZ plane, facing up.</summary>
    Disc,
    /// <summary>Ring in the XZ plane, outer diameter 1; the inner diameter is the "_Inner" float (default 0.8).</summary>
    Ring,
}

/// <summary>
/// Surface description: a main colour and named float and colour properties that effects animate
/// ("_InnerOpacity", "_OutlineWidth", "_MinColor", "_MaxColor", "_Value" and the like).
/// Share one material between many renderers; copy it when one object must differ.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    private Color _color;
    private bool _unlit, _outline = true;

    public Material(Color color, string name = "Material")
    {
        _color = color;
        Name = name;
    }

    /// <summary>
    /// Grows whenever the look changes (colour, light, outline, a property set to a new value); a
    /// value set again unchanged keeps it. A backend that keeps a frame by reference compares it.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>
    /// A float naming the show-through group (1, 2) of a shape that stays readable behind what stands in
    /// front of it: groups are drawn after the world and after the groups below them, and where something
    /// drawn earlier hides them they show as a flat silhouette of <see cref="ShowThroughColorProperty"/>.
    /// 0 or missing: an ordinary shape.
    /// </summary>
    public const string ShowThroughProperty = "_ShowThrough";
    public const string ShowThroughColorProperty = "_ShowThroughColor";

    public string Name { get; set; }
    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Version++; } }
    }

    /// <summary>Drawn without light, at full colour (effects, markers, interface in the world).</summary>
    public bool Unlit
    {
        get => _unlit;
        set { if (_unlit != value) { _unlit = value; Version++; } }
    }

    /// <summary>Drawn with a dark edge, which keeps silhouettes readable from above.</summary>
    public bool Outline
    {
        get => _outline;
        set { if (_outline != value) { _outline = value; Version++; } }
    }

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string name, Color value)
    {
        if (_colors.TryGetValue(name, out var old) && old == value) return;
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : name == "_Color" ? Color : Color.White;
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public Material Copy()
    {
        var m = new Material(Color, Name) { Unlit = Unlit, Outline = Outline };
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        return m;
    }
}
