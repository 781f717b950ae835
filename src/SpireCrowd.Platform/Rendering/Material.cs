namespace SpireCrowd.Platform;

/// <summary>
/// Surface settings shared by every renderer that points at it: a colour, an optional texture name,
/// an emission colour and named float parameters (the sky turns with "_Rotation").
/// </summary>
public sealed class Material : EngineObject
{
    public Color4 color = Color4.white;

    public Color4 emission = Color4.black;

    /// <summary>A texture the renderer looks up by name; none draws the plain colour.</summary>
    public string? texture;

    [SerializeField] private Dictionary<string, float> _floats = new();

    public Material() { }

    public Material(string name) => this.name = name;

    /// <summary>A copy with the same settings, under the same name.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        emission = source.emission;
        texture = source.texture;
        _floats = new Dictionary<string, float>(source._floats);
    }

    public void SetFloat(string parameter, float value) => _floats[parameter] = value;

    /// <summary>The value of <paramref name="parameter"/>, 0 when it was never set.</summary>
    public float GetFloat(string parameter) => _floats.TryGetValue(parameter, out var v) ? v : 0f;

    public bool HasFloat(string parameter) => _floats.ContainsKey(parameter);

    /// <summary>"_Color" is <see cref="color"/> and "_EmissionColor" is <see cref="emission"/>; no other colour parameters exist.</summary>
    public void SetColor(string parameter, Color4 value)
    {
        switch (parameter)
        {
            case "_Color": color = value; break;
            case "_EmissionColor": emission = value; break;
            default: throw new ArgumentException($"material has no colour parameter {parameter}", nameof(parameter));
        }
    }

    public Color4 GetColor(string parameter) => parameter switch
    {
        "_Color" => color,
        "_EmissionColor" => emission,
        _ => throw new ArgumentException($"material has no colour parameter {parameter}", nameof(parameter)),
    };

    /// <summary>The float parameters, for a renderer that uploads them all.</summary>
    public IReadOnlyDictionary<string, float> floats => _floats;
}
